#version 330 core
// Position only: for passes that write the stencil and nothing else.
#ifndef INSTANCING
uniform mat4 _ObjectToWorld;
#endif
uniform mat4 _ViewProjection;

in vec3 a_position;

void main()
{
    gl_Position = _ViewProjection * (_ObjectToWorld * vec4(a_position, 1.0));
}
