#version 330 core
// A sky gradient behind everything: the camera's background colour at the horizon, deeper towards the zenith,
// a dim ground below.
uniform mat4 _InverseViewProjection;
uniform vec4 _SkyColor;

in vec2 v_ndc;

out vec4 fragColor;

void main()
{
    vec4 nearPoint = _InverseViewProjection * vec4(v_ndc, -1.0, 1.0);
    vec4 farPoint = _InverseViewProjection * vec4(v_ndc, 1.0, 1.0);
    vec3 direction = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
    float up = direction.y;
    vec3 zenith = _SkyColor.rgb * vec3(0.35, 0.45, 0.8);
    vec3 ground = _SkyColor.rgb * 0.25;
    vec3 sky = up >= 0.0 ? mix(_SkyColor.rgb, zenith, sqrt(up)) : mix(_SkyColor.rgb, ground, sqrt(-up));
    fragColor = vec4(sky, 1.0);
}
