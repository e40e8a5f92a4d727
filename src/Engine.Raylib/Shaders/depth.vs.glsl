#version 330
layout(location = 0) in vec3 vertexPosition;
uniform mat4 uMVP;
void main() { gl_Position = uMVP * vec4(vertexPosition, 1.0); }
