#version 330 core
// The flat silhouette of a character, drawn where something nearer hides it. Its depth is nudged towards the
// camera so that it never passes the "greater" test against the character's own surface, only against what hides it.
#ifndef INSTANCING
uniform mat4 _ObjectToWorld;
#endif
uniform mat4 _ViewProjection;
uniform vec4 _Color;

in vec3 a_position;

flat out vec4 v_color;

vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c));
}

void main()
{
    v_color = vec4(toLinear(_Color.rgb), _Color.a);
    vec4 clip = _ViewProjection * (_ObjectToWorld * vec4(a_position, 1.0));
    clip.z -= 0.002 * clip.w;
    gl_Position = clip;
}
