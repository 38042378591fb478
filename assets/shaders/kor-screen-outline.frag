#version 330 core
// The ring's outer edge is where the pushed-out surface turns edge-on to the eye. "_ScreenOutlinePow" softens that
// edge: alpha follows how squarely the surface faces the eye, raised to the power (0 keeps a hard ring).
uniform vec3 _WorldSpaceCameraPos;
uniform float _ScreenOutlinePow;

in vec3 v_world;
in vec3 v_normal;
flat in vec4 v_color;

out vec4 fragColor;

void main()
{
    float fade = 1.0;
    if (_ScreenOutlinePow > 0.0)
    {
        float facing = abs(dot(normalize(v_normal), normalize(_WorldSpaceCameraPos - v_world)));
        fade = pow(clamp(facing * 6.0, 0.0, 1.0), _ScreenOutlinePow);
    }

    fragColor = vec4(v_color.rgb, v_color.a * fade);
}
