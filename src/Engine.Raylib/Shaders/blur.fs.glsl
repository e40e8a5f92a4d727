#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 uDirection;   // one texel along the blur axis
out vec4 finalColor;
void main()
{
    const float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec3 c = texture(texture0, fragTexCoord).rgb * w[0];
    for (int i = 1; i < 5; i++)
    {
        c += texture(texture0, fragTexCoord + uDirection * float(i)).rgb * w[i];
        c += texture(texture0, fragTexCoord - uDirection * float(i)).rgb * w[i];
    }
    finalColor = vec4(c, 1.0);
}
