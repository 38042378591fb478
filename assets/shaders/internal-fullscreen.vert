#version 330 core
// One triangle covering the viewport, made from the vertex index alone.
out vec2 v_uv;
out vec2 v_ndc;

void main()
{
    vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0;
    v_uv = p * 0.5 + 0.5;
    v_ndc = p;
    gl_Position = vec4(p, 1.0, 1.0);
}
