#version 330 core
// Copies a target; into a camera's own target the linear colour is encoded to sRGB for display.
uniform sampler2D _MainTex;
uniform float _EncodeSrgb;

in vec2 v_uv;

out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, v_uv);
    vec3 encoded = pow(clamp(c.rgb, 0.0, 1.0), vec3(1.0 / 2.2));
    fragColor = vec4(mix(c.rgb, encoded, _EncodeSrgb), 1.0);
}
