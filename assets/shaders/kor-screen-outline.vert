#version 330 core
// The screen outline: the mesh pushed out along its normals by "_ScreenOutlineWidth" pixels of the camera target,
// whatever the distance. The stencil keeps it off the pixels of objects that write the outline bit (the object
// itself among them), so only a ring around the object shows.
#ifndef INSTANCING
uniform mat4 _ObjectToWorld;
#endif
uniform mat4 _ViewProjection;
uniform vec4 _ScreenParams;
uniform float _ScreenOutlineWidth;
uniform vec4 _ScreenOutlineColor;

in vec3 a_position;
in vec3 a_normal;

out vec3 v_world;
out vec3 v_normal;
flat out vec4 v_color;

vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c));
}

void main()
{
    v_color = vec4(toLinear(_ScreenOutlineColor.rgb), _ScreenOutlineColor.a);
    vec4 world = _ObjectToWorld * vec4(a_position, 1.0);
    vec4 clip = _ViewProjection * world;
    vec3 normal = normalize(mat3(_ObjectToWorld) * a_normal);
    v_world = world.xyz;
    v_normal = normal;
    vec4 clipNormal = _ViewProjection * vec4(normal, 0.0);
    vec2 direction = clipNormal.xy * _ScreenParams.xy;
    float len = length(direction);
    direction = len > 1e-6 ? direction / len : vec2(0.0);
    clip.xy += direction * (2.0 * _ScreenOutlineWidth / _ScreenParams.xy) * clip.w;
    gl_Position = clip;
}
