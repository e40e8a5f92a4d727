#version 330
// The scene into the game surface in one pass: FXAA, depth of field (sharp and blurred mixed by distance
// from the focus plane, once), chromatic fringes (single reads either side), bloom and vignette.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // scene
uniform sampler2D texture1;  // blurred bright parts
uniform sampler2D texture2;  // scene depth
uniform sampler2D texture3;  // blurred scene (depth of field)
uniform int uFxaa;
uniform vec2 uTexel;         // FXAA's neighbour step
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
// Where the bloom and the out-of-focus picture sit in their textures (they may share one): the picture's
// offset and scale in texture coordinates, and the range of texture coordinates that stays inside it.
uniform vec4 uBloomRect;
uniform vec4 uBloomClamp;
uniform vec4 uDofRect;
uniform vec4 uDofClamp;
out vec4 finalColor;

vec2 inRect(vec2 uv, vec4 rect, vec4 limits) { return clamp(rect.xy + uv * rect.zw, limits.xy, limits.zw); }

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Fast approximate anti-aliasing (luma edge search).
vec3 fxaa(vec2 uv)
{
    vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * uTexel).rgb;
    vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * uTexel).rgb;
    vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * uTexel).rgb;
    vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * uTexel).rgb;
    vec3 rgbM = texture(texture0, uv).rgb;
    float lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE), lM = luma(rgbM);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), ((lNW + lSW) - (lNE + lSE)));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * uTexel;
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv + dir * -0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = luma(b);
    return (lB < lMin || lB > lMax) ? a : b;
}

float linearDepth(float d)
{
    float z = d * 2.0 - 1.0;
    if (uOrtho == 1) return uNear + (z * 0.5 + 0.5) * (uFar - uNear);
    return 2.0 * uNear * uFar / (uFar + uNear - z * (uFar - uNear));
}

void main()
{
    vec2 uv = fragTexCoord;
    vec3 c = uFxaa == 1 ? fxaa(uv) : texture(texture0, uv).rgb;
    vec2 d = (uv - 0.5) * uAberration * 0.02;
    if (uAberration > 0.0)
        c = vec3(texture(texture0, uv - d).r, c.g, texture(texture0, uv + d).b);
    if (uDof == 1)
    {
        float coc = clamp(abs(linearDepth(texture(texture2, uv).r) - uFocus) / max(uRange, 1e-3), 0.0, 1.0);
        vec3 blurred = uAberration > 0.0
            ? vec3(texture(texture3, inRect(uv - d, uDofRect, uDofClamp)).r, texture(texture3, inRect(uv, uDofRect, uDofClamp)).g,
                   texture(texture3, inRect(uv + d, uDofRect, uDofClamp)).b)
            : texture(texture3, inRect(uv, uDofRect, uDofClamp)).rgb;
        c = mix(c, blurred, coc);
    }
    if (uBloom > 0.0) c += texture(texture1, inRect(uv, uBloomRect, uBloomClamp)).rgb * uBloom;
    if (uVignette > 0.0)
    {
        float r = length(uv - 0.5) * 1.41421;
        float v = smoothstep(1.0 - uVignetteSmooth, 1.0 + uVignetteSmooth * 0.5, r) * uVignette;
        c = mix(c, uVignetteColor, clamp(v, 0.0, 1.0));
    }
    finalColor = vec4(c, 1.0);
}
