#version 330
// Full-screen background: a vertical gradient with drifting nebula clouds, by view direction.
in vec2 fragTexCoord;
uniform mat4 uInvViewProj;
uniform vec4 uTop;
uniform vec4 uBottom;
uniform vec4 uNebula;
uniform float uSeed;
out vec4 finalColor;

float hash(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7)) + uSeed * 17.13) * 43758.5453); }
float noise(vec3 p)
{
    vec3 i = floor(p); vec3 f = fract(p); f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i), hash(i + vec3(1,0,0)), f.x), mix(hash(i + vec3(0,1,0)), hash(i + vec3(1,1,0)), f.x), f.y),
               mix(mix(hash(i + vec3(0,0,1)), hash(i + vec3(1,0,1)), f.x), mix(hash(i + vec3(0,1,1)), hash(i + vec3(1,1,1)), f.x), f.y), f.z);
}
float fbm(vec3 p) { float v = 0.0, a = 0.5; for (int i = 0; i < 4; i++) { v += a * noise(p); p *= 2.03; a *= 0.5; } return v; }

void main()
{
    vec2 ndc = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
    vec4 farP = uInvViewProj * vec4(ndc, 1.0, 1.0);
    vec4 nearP = uInvViewProj * vec4(ndc, -1.0, 1.0);
    vec3 dir = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
    vec3 c = mix(uBottom.rgb, uTop.rgb, clamp(dir.y * 0.5 + 0.5, 0.0, 1.0));
    float n = fbm(dir * 2.5 + vec3(uSeed));
    float clouds = smoothstep(0.45, 0.85, n);
    c += uNebula.rgb * clouds * uNebula.a;
    finalColor = vec4(c, 1.0);
}
