#version 330 core
// Copies a target; into a camera's own target the linear colour is encoded to sRGB for display.
uniform sampler2D _MainTex;
uniform float _EncodeSrgb;

in vec2 v_uv;

out vec4 fragColor;

vec3 toSrgb(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
}

void main()
{
    vec4 c = texture(_MainTex, v_uv);
    vec3 encoded = toSrgb(c.rgb);
    fragColor = vec4(mix(c.rgb, encoded, _EncodeSrgb), 1.0);
}
