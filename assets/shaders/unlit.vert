#version 330 core
// Colours are authored in sRGB and decoded here, per vertex.
// Drawn in batches the object matrix is a per-instance attribute of the same name.
#ifndef INSTANCING
uniform mat4 _ObjectToWorld;
#endif
uniform mat4 _ViewProjection;
uniform vec4 _Color;

in vec3 a_position;
in vec2 a_uv;
in vec4 a_color;

out vec2 v_uv;
out vec4 v_color;

vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c));
}

void main()
{
    v_uv = a_uv;
    vec4 tint = _Color * a_color;
    v_color = vec4(toLinear(tint.rgb), tint.a);
    gl_Position = _ViewProjection * (_ObjectToWorld * vec4(a_position, 1.0));
}
