#version 330 core
// The screen outline: the mesh pushed out along its normals by "_ScreenOutlineWidth" pixels of the camera target,
// whatever the distance. The stencil keeps it off the pixels of objects that write the outline bit (the object
// itself among them), so only a ring around the object shows. The ring is moved towards the eye along the view ray
// (which leaves it where it is on screen) by a few ring widths: seen from above, the ground just below a unit's foot
// lies nearer than the foot, and would otherwise hide the lower half of the ring.
#ifndef INSTANCING
uniform mat4 _ObjectToWorld;
#endif
uniform mat4 _ViewProjection;
uniform vec4 _ScreenParams;
uniform float _ScreenOutlineWidth;
uniform vec4 _ScreenOutlineColor;
uniform vec3 _WorldSpaceCameraPos;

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
    vec3 normal = normalize(mat3(_ObjectToWorld) * a_normal);
    v_world = world.xyz;
    v_normal = normal;
    vec3 toEye = _WorldSpaceCameraPos - world.xyz;
    float eyeDistance = length(toEye);
    float nudge = 4.0 * _ScreenOutlineWidth / _ScreenParams.y * eyeDistance;
    vec4 clip = _ViewProjection * vec4(world.xyz + (eyeDistance > 1e-4 ? toEye / eyeDistance * min(nudge, 0.5 * eyeDistance) : vec3(0.0)), 1.0);
    vec4 clipNormal = _ViewProjection * vec4(normal, 0.0);
    // Where the normal moves the point on screen, perspective included: off the picture's centre the projected
    // normal alone leans the ring towards one side.
    vec2 direction = (clipNormal.xy * clip.w - clip.xy * clipNormal.w) * _ScreenParams.xy;
    float len = length(direction);
    direction = len > 1e-6 ? direction / len : vec2(0.0);
    clip.xy += direction * (2.0 * _ScreenOutlineWidth / _ScreenParams.xy) * clip.w;
    gl_Position = clip;
}
