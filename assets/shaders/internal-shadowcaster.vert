#version 330 core
uniform mat4 _ObjectToWorld;
uniform mat4 _ViewProjection;

in vec3 a_position;

void main()
{
    gl_Position = _ViewProjection * (_ObjectToWorld * vec4(a_position, 1.0));
}
