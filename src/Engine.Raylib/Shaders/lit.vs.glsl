#version 330
// Meshes: positions in model space of the left-handed world; matrices arrive transposed for column vectors.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 uMVP;
uniform mat4 uModel;
uniform mat4 uLightVP;

out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUV;
out vec4 fragLightPos;

void main()
{
    vec4 world = uModel * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragNormal = normalize(mat3(uModel) * vertexNormal);
    fragColor = vertexColor;
    fragUV = vertexTexCoord;
    fragLightPos = uLightVP * world;
    gl_Position = uMVP * vec4(vertexPosition, 1.0);
}
