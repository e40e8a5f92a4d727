#version 330
// The bright parts of the scene, picked and blurred across in one pass (into the small bloom target).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float uThreshold;
uniform vec2 uDirection;   // one tap's step along the blur axis
out vec4 finalColor;

vec3 bright(vec2 uv)
{
    vec3 c = texture(texture0, uv).rgb;
    float l = max(c.r, max(c.g, c.b));
    return c * smoothstep(uThreshold, uThreshold + 0.25, l);
}

void main()
{
    const float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec3 c = bright(fragTexCoord) * w[0];
    for (int i = 1; i < 5; i++)
    {
        c += bright(fragTexCoord + uDirection * float(i)) * w[i];
        c += bright(fragTexCoord - uDirection * float(i)) * w[i];
    }
    finalColor = vec4(c, 1.0);
}
