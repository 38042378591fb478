#version 330 core
// Alpha falls from the object's edge to the ring's outer edge as (1 - t) ^ "_ScreenOutlinePow"; 0 keeps a hard ring.
uniform float _ScreenOutlineWidth;
uniform float _ScreenOutlinePow;

noperspective in vec2 v_basePixel;
noperspective in vec2 v_direction;
flat in vec4 v_color;

out vec4 fragColor;

void main()
{
    float fade = 1.0;
    float len = length(v_direction);
    if (_ScreenOutlinePow > 0.0 && _ScreenOutlineWidth > 0.0 && len > 1e-4)
    {
        float t = clamp(dot(gl_FragCoord.xy - v_basePixel, v_direction / len) / _ScreenOutlineWidth, 0.0, 1.0);
        fade = pow(1.0 - t, _ScreenOutlinePow);
    }

    fragColor = vec4(v_color.rgb, v_color.a * fade);
}
