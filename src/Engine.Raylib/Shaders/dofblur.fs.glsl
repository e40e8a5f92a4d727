#version 330
// Wide soft blur for the out-of-focus picture (drawn at half resolution).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 uTexel;
uniform float uRadius;
out vec4 finalColor;
void main()
{
    vec3 sum = texture(texture0, fragTexCoord).rgb;
    for (int i = 0; i < 8; i++)
    {
        float a = float(i) * 0.785398 + 0.3927;
        sum += texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * uRadius * uTexel).rgb;
    }
    finalColor = vec4(sum / 9.0, 1.0);
}
