#version 330
// Blurs by distance from the focus plane, read from the scene's depth.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // scene colour
uniform sampler2D texture1;  // scene depth
uniform vec2 uTexel;
uniform float uNear;
uniform float uFar;
uniform int uOrtho;
uniform float uFocus;
uniform float uRange;
uniform float uMaxBlur;
out vec4 finalColor;

float linearDepth(float d)
{
    float z = d * 2.0 - 1.0;
    if (uOrtho == 1) return uNear + (z * 0.5 + 0.5) * (uFar - uNear);
    return 2.0 * uNear * uFar / (uFar + uNear - z * (uFar - uNear));
}

void main()
{
    float depth = linearDepth(texture(texture1, fragTexCoord).r);
    float coc = clamp(abs(depth - uFocus) / max(uRange, 1e-3), 0.0, 1.0) * uMaxBlur;
    vec3 sum = texture(texture0, fragTexCoord).rgb;
    float count = 1.0;
    if (coc > 0.5)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = float(i) * 2.39996;
            float r = sqrt(float(i + 1) / 12.0) * coc;
            sum += texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * r * uTexel).rgb;
            count += 1.0;
        }
    }
    finalColor = vec4(sum / count, 1.0);
}
