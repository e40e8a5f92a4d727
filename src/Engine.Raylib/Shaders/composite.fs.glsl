#version 330
// Bloom add, chromatic aberration and vignette in one pass.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // scene
uniform sampler2D texture1;  // blurred bright parts
uniform float uBloom;        // 0 = off
uniform float uAberration;   // 0 = off
uniform float uVignette;     // 0 = off
uniform float uVignetteSmooth;
uniform vec3 uVignetteColor;
out vec4 finalColor;
void main()
{
    vec2 uv = fragTexCoord;
    vec3 c;
    if (uAberration > 0.0)
    {
        vec2 d = (uv - 0.5) * uAberration * 0.02;
        c = vec3(texture(texture0, uv - d).r, texture(texture0, uv).g, texture(texture0, uv + d).b);
    }
    else c = texture(texture0, uv).rgb;
    if (uBloom > 0.0) c += texture(texture1, uv).rgb * uBloom;
    if (uVignette > 0.0)
    {
        float r = length((uv - 0.5) * vec2(1.0, 1.0)) * 1.41421;
        float v = smoothstep(1.0 - uVignetteSmooth, 1.0 + uVignetteSmooth * 0.5, r) * uVignette;
        c = mix(c, uVignetteColor, clamp(v, 0.0, 1.0));
    }
    finalColor = vec4(c, 1.0);
}
