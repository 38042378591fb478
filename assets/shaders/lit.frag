#version 330 core
// Lambert lighting from the main light with an ambient floor, in linear space (the vertex stage decoded the colours,
// textures decode on sampling, the final copy to the screen encodes). "_MaskedColor" tints by its alpha.
uniform sampler2D _MainTex;
uniform vec4 _MainLightPosition;
#ifdef _MAIN_LIGHT_SHADOWS
uniform sampler2DShadow _ShadowMap;
uniform mat4 _ShadowMatrix;
#endif

in vec3 v_world;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;
in vec4 v_masked;
in vec3 v_light;

out vec4 fragColor;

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
    // Four filtered comparisons half a texel apart: a soft edge over 3x3 texels.
    vec2 texel = 0.5 / vec2(textureSize(_ShadowMap, 0));
    float depth = p.z - bias;
    float lit = texture(_ShadowMap, vec3(p.xy + vec2(-texel.x, -texel.y), depth))
        + texture(_ShadowMap, vec3(p.xy + vec2(texel.x, -texel.y), depth))
        + texture(_ShadowMap, vec3(p.xy + vec2(-texel.x, texel.y), depth))
        + texture(_ShadowMap, vec3(p.xy + vec2(texel.x, texel.y), depth));
    return lit * 0.25;
#else
    return 1.0;
#endif
}

void main()
{
    vec4 albedo = v_color * texture(_MainTex, v_uv);
    vec3 base = mix(albedo.rgb, v_masked.rgb, v_masked.a);
    vec3 normal = normalize(v_normal);
    vec3 toLight = -normalize(_MainLightPosition.xyz);
    float diffuse = max(dot(normal, toLight), 0.0) * shadowFactor(normal, toLight);
    fragColor = vec4(base * (0.3 + 0.7 * diffuse * v_light), albedo.a);
}
