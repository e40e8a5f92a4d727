#version 330
// Mixes the sharp and the blurred picture by distance from the focus plane, read from the scene's depth.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // sharp scene
uniform sampler2D texture1;  // scene depth
uniform sampler2D texture2;  // blurred scene
uniform float uNear;
uniform float uFar;
uniform int uOrtho;
uniform float uFocus;
uniform float uRange;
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
    float coc = clamp(abs(depth - uFocus) / max(uRange, 1e-3), 0.0, 1.0);
    vec3 sharp = texture(texture0, fragTexCoord).rgb;
    vec3 blurred = texture(texture2, fragTexCoord).rgb;
    finalColor = vec4(mix(sharp, blurred, coc), 1.0);
}
