#version 330
in vec4 fragColor;
in vec3 fragNormal;
in vec2 fragLocal;

uniform vec4 uColor;
uniform int uBillboard;
uniform int uLit;
uniform vec3 uKeyDir;
uniform vec3 uKeyColor;
uniform vec3 uAmbient;

out vec4 finalColor;

void main()
{
    vec4 c = fragColor * uColor;
    if (uBillboard == 1)
    {
        // soft round dot
        float r = length(fragLocal);
        float a = clamp(1.0 - r, 0.0, 1.0);
        c.a *= a * a * (3.0 - 2.0 * a);
        if (c.a <= 0.003) discard;
    }
    else if (uLit == 1)
    {
        float key = max(dot(normalize(fragNormal), -uKeyDir), 0.0);
        c.rgb *= uAmbient + uKeyColor * key;
    }
    finalColor = c;
}
