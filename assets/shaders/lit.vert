#version 330 core
// Colours are authored in sRGB; they are decoded here, per vertex, so the fragments light in linear space cheaply.
// Drawn in batches the object matrix is a per-instance attribute of the same name.
#ifndef INSTANCING
uniform mat4 _ObjectToWorld;
#endif
uniform mat4 _ViewProjection;
uniform vec4 _Color;
uniform vec4 _MaskedColor;
uniform vec4 _MainLightColor;

in vec3 a_position;
in vec3 a_normal;
in vec2 a_uv;
in vec4 a_color;

out vec3 v_world;
out vec3 v_normal;
out vec2 v_uv;
out vec4 v_color;
out vec4 v_masked;
out vec3 v_light;

vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c));
}

void main()
{
    vec4 world = _ObjectToWorld * vec4(a_position, 1.0);
    v_world = world.xyz;
    v_normal = mat3(_ObjectToWorld) * a_normal;
    v_uv = a_uv;
    vec4 tint = _Color * a_color;
    v_color = vec4(toLinear(tint.rgb), tint.a);
    v_masked = vec4(toLinear(_MaskedColor.rgb), _MaskedColor.a);
    v_light = toLinear(_MainLightColor.rgb);
    gl_Position = _ViewProjection * world;
}
