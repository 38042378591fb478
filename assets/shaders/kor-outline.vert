#version 330 core
// The per-object outline: the back faces of the mesh pushed out along the normals by "_OutlineWidth" world units,
// so a thin rim shows around the object where the front faces end.
#ifndef INSTANCING
uniform mat4 _ObjectToWorld;
#endif
uniform mat4 _ViewProjection;
uniform vec4 _OutlineColor;
uniform float _OutlineWidth;

in vec3 a_position;
in vec3 a_normal;

flat out vec4 v_color;

vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c));
}

void main()
{
    v_color = vec4(toLinear(_OutlineColor.rgb), _OutlineColor.a);
    vec4 world = _ObjectToWorld * vec4(a_position, 1.0);
    vec3 normal = normalize(mat3(_ObjectToWorld) * a_normal);
    gl_Position = _ViewProjection * vec4(world.xyz + normal * _OutlineWidth, 1.0);
}
