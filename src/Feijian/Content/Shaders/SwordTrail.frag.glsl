// Additive ribbon: the vertex colour and alpha, softened towards both edges of the strip.
in vec4 v_Color;
in vec2 v_Uv;
out vec4 fragColor;

void main()
{
    float across = abs(v_Uv.y * 2.0 - 1.0);
    float soft = 1.0 - across * across;
    fragColor = vec4(v_Color.rgb, clamp(v_Color.a * soft, 0.0, 1.0));
}
