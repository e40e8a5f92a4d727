#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUV;
in vec4 fragLightPos;

uniform vec4 uColor;
uniform vec4 uEmission;
uniform int uLit;            // 0 unlit, 1 lit
uniform float uRim;          // _Rim: edge-on glow and opacity
uniform vec3 uCameraPos;
uniform int uHasTexture;
uniform sampler2D texture0;  // _MainTex
uniform int uPaletteMode;    // voxel palette shader
uniform int uSkinMask;       // bit n: _Color(n+1) is set
uniform vec4 uPalette[8];
uniform int uHasIdTexture;
uniform sampler2D texture1;  // _IDTexture

uniform vec3 uKeyDir;        // direction the key light travels
uniform vec3 uKeyColor;
uniform vec3 uAmbient;
uniform int uPointCount;
uniform vec4 uPointPos[8];   // xyz, range
uniform vec4 uPointColor[8]; // rgb * intensity
uniform int uShadows;
uniform int uShadowLight;    // -1: the key light casts the shadow map, else that point light
uniform vec3 uShadowDir;     // direction the shadow-casting light travels
uniform sampler2D texture2;  // shadow map (depth)

out vec4 finalColor;

float shadowFactor(vec3 n)
{
    if (uShadows == 0) return 1.0;
    vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
    if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
    float bias = max(0.004 * (1.0 - dot(n, -uShadowDir)), 0.0015);
    vec2 texel = 1.0 / vec2(textureSize(texture2, 0));
    float lit = 0.0;
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
            lit += (p.z - bias > texture(texture2, p.xy + vec2(x, y) * texel).r) ? 0.0 : 1.0;
    return mix(0.35, 1.0, lit / 9.0);
}

void main()
{
    vec4 base = fragColor;
    if (uPaletteMode == 1)
    {
        int slot = clamp(int(fragUV.x * 8.0), 0, 7);
        if ((uSkinMask & (1 << slot)) != 0) base = uPalette[slot];
        else if (uHasIdTexture == 1) base = texelFetch(texture1, ivec2(slot, 0), 0);
    }
    else if (uHasTexture == 1) base *= texture(texture0, fragUV);
    base *= uColor;

    vec3 rgb = base.rgb;
    if (uLit == 1)
    {
        vec3 n = normalize(fragNormal);
        float shadow = uShadows == 1 ? shadowFactor(n) : 1.0;
        float key = max(dot(n, -uKeyDir), 0.0) * (uShadowLight < 0 ? shadow : 1.0);
        vec3 light = uAmbient + uKeyColor * key;
        for (int i = 0; i < uPointCount; i++)
        {
            vec3 d = uPointPos[i].xyz - fragPos;
            float dist = length(d);
            float fall = clamp(1.0 - dist / uPointPos[i].w, 0.0, 1.0);
            light += uPointColor[i].rgb * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall * (i == uShadowLight ? shadow : 1.0);
        }
        rgb *= light;
    }
    float alpha = base.a;
    if (uRim > 0.0)
    {
        // Seen edge-on, a translucent shell is seen through the most of it: brighter and more opaque there.
        float facing = abs(dot(normalize(fragNormal), normalize(uCameraPos - fragPos)));
        float rim = pow(1.0 - facing, 2.0) * uRim;
        rgb += base.rgb * rim;
        alpha = clamp(alpha + rim * 0.6, 0.0, 1.0);
    }
    finalColor = vec4(rgb + uEmission.rgb, alpha);
}
