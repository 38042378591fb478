#version 330 core
// Lambert lighting from the main light with an ambient floor; colours are authored in sRGB and lit in linear
// space (the final copy to the screen encodes again). "_MaskedColor" tints by its alpha (the owner's colour).
uniform vec4 _Color;
uniform vec4 _MaskedColor;
uniform sampler2D _MainTex;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
#ifdef _MAIN_LIGHT_SHADOWS
uniform sampler2D _ShadowMap;
uniform mat4 _ShadowMatrix;
#endif

in vec3 v_world;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

out vec4 fragColor;

vec3 toLinear(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c));
}

float shadowFactor(vec3 normal, vec3 toLight)
{
#ifdef _MAIN_LIGHT_SHADOWS
    // Pushing the sample out along the normal, more at grazing light, keeps surfaces from shading themselves.
    float facing = clamp(dot(normal, toLight), 0.0, 1.0);
    vec4 s = _ShadowMatrix * vec4(v_world + normal * (0.02 + 0.06 * (1.0 - facing)), 1.0);
    vec3 p = s.xyz / s.w;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
    {
        return 1.0;
    }

    float bias = mix(0.0015, 0.0004, facing);
    vec2 texel = 1.0 / vec2(textureSize(_ShadowMap, 0));
    float lit = 0.0;
    for (int x = -1; x <= 1; x++)
    {
        for (int y = -1; y <= 1; y++)
        {
            float stored = texture(_ShadowMap, p.xy + vec2(x, y) * texel).r;
            lit += p.z - bias <= stored ? 1.0 : 0.0;
        }
    }

    return lit / 9.0;
#else
    return 1.0;
#endif
}

void main()
{
    vec4 albedo = _Color * v_color * texture(_MainTex, v_uv);
    albedo.rgb = mix(albedo.rgb, _MaskedColor.rgb, _MaskedColor.a);
    vec3 base = toLinear(albedo.rgb);
    vec3 normal = normalize(v_normal);
    vec3 toLight = -normalize(_MainLightPosition.xyz);
    float diffuse = max(dot(normal, toLight), 0.0) * shadowFactor(normal, toLight);
    vec3 light = toLinear(_MainLightColor.rgb);
    fragColor = vec4(base * (0.3 + 0.7 * diffuse * light), albedo.a);
}
