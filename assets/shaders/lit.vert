#version 330 core
uniform mat4 _ObjectToWorld;
uniform mat4 _ViewProjection;

in vec3 a_position;
in vec3 a_normal;
in vec2 a_uv;
in vec4 a_color;

out vec3 v_world;
out vec3 v_normal;
out vec2 v_uv;
out vec4 v_color;

void main()
{
    vec4 world = _ObjectToWorld * vec4(a_position, 1.0);
    v_world = world.xyz;
    v_normal = mat3(_ObjectToWorld) * a_normal;
    v_uv = a_uv;
    v_color = a_color;
    gl_Position = _ViewProjection * world;
}
