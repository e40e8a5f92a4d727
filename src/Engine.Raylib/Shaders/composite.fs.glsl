#version 330
// One pass over the scene: depth of field (sharp and half-resolution blur mixed by distance from the
// focus plane), bloom add, chromatic aberration and vignette.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // scene
uniform sampler2D texture1;  // blurred bright parts
uniform sampler2D texture2;  // scene depth
uniform sampler2D texture3;  // blurred scene (depth of field)
uniform float uBloom;        // 0 = off
uniform float uAberration;   // 0 = off
uniform float uVignette;     // 0 = off
uniform float uVignetteSmooth;
uniform vec3 uVignetteColor;
uniform int uDof;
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

vec3 scene(vec2 uv)
{
    vec3 sharp = texture(texture0, uv).rgb;
    if (uDof == 0) return sharp;
    float coc = clamp(abs(linearDepth(texture(texture2, uv).r) - uFocus) / max(uRange, 1e-3), 0.0, 1.0);
    return mix(sharp, texture(texture3, uv).rgb, coc);
}

void main()
{
    vec2 uv = fragTexCoord;
    vec3 c;
    if (uAberration > 0.0)
    {
        vec2 d = (uv - 0.5) * uAberration * 0.02;
        c = vec3(scene(uv - d).r, scene(uv).g, scene(uv + d).b);
    }
    else c = scene(uv);
    if (uBloom > 0.0) c += texture(texture1, uv).rgb * uBloom;
    if (uVignette > 0.0)
    {
        float r = length(uv - 0.5) * 1.41421;
        float v = smoothstep(1.0 - uVignetteSmooth, 1.0 + uVignetteSmooth * 0.5, r) * uVignette;
        c = mix(c, uVignetteColor, clamp(v, 0.0, 1.0));
    }
    finalColor = vec4(c, 1.0);
}
