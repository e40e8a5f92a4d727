#version 330
// One instance per particle: cubes turned by the particle's rotation, or camera-facing squares.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 4) in vec4 instPosSize;   // world position, size
layout(location = 5) in vec4 instRotation;  // quaternion (x, y, z, w)
layout(location = 6) in vec4 instColor;

uniform mat4 uViewProj;
uniform vec3 uCamRight;
uniform vec3 uCamUp;
uniform int uBillboard;

out vec4 fragColor;
out vec3 fragNormal;
out vec2 fragLocal;

vec3 rotate(vec4 q, vec3 v)
{
    vec3 t = 2.0 * cross(q.xyz, v);
    return v + q.w * t + cross(q.xyz, t);
}

void main()
{
    vec3 world;
    if (uBillboard == 1)
    {
        world = instPosSize.xyz + (uCamRight * vertexPosition.x + uCamUp * vertexPosition.y) * instPosSize.w;
        fragNormal = vec3(0.0, 0.0, -1.0);
    }
    else
    {
        world = instPosSize.xyz + rotate(instRotation, vertexPosition * instPosSize.w);
        fragNormal = rotate(instRotation, vertexNormal);
    }
    fragLocal = vertexPosition.xy * 2.0;
    fragColor = instColor;
    gl_Position = uViewProj * vec4(world, 1.0);
}
