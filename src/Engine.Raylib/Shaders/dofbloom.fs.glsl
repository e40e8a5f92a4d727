#version 330
// The out-of-focus picture and the bright parts blurred down, side by side in one target: one pass and one
// target switch instead of two. Each half is what the separate passes (dofblur, blur) would have drawn.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // scene
uniform sampler2D texture1;  // bright parts blurred across
uniform vec2 uDofSize;       // pixels of the out-of-focus picture, from the left edge
uniform vec2 uTexel;
uniform float uRadius;
uniform vec2 uBloomOrigin;   // first pixel of the bloom picture
uniform vec2 uBloomSize;
uniform vec2 uDirection;     // one texel along the blur axis
out vec4 finalColor;

void main()
{
    vec2 p = gl_FragCoord.xy;
    if (p.x < uDofSize.x)
    {
        vec2 uv = p / uDofSize;
        vec3 sum = texture(texture0, uv).rgb;
        for (int i = 0; i < 8; i++)
        {
            float a = float(i) * 0.785398 + 0.3927;
            sum += texture(texture0, uv + vec2(cos(a), sin(a)) * uRadius * uTexel).rgb;
        }
        finalColor = vec4(sum / 9.0, 1.0);
        return;
    }
    vec2 q = p - uBloomOrigin;
    if (q.x < 0.0 || q.y >= uBloomSize.y)
    {
        finalColor = vec4(0.0, 0.0, 0.0, 1.0);
        return;
    }
    vec2 uv = q / uBloomSize;
    const float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec3 c = texture(texture1, uv).rgb * w[0];
    for (int i = 1; i < 5; i++)
    {
        c += texture(texture1, uv + uDirection * float(i)).rgb * w[i];
        c += texture(texture1, uv - uDirection * float(i)).rgb * w[i];
    }
    finalColor = vec4(c, 1.0);
}
