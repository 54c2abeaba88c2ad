#version 330
// The target shape's outline over the scene: _MainTex holds the shape's silhouette (alpha) as the game
// camera sees it; the result is a soft white line along its edge with a faint tint inside.
in vec2 fragTexCoord;
out vec4 finalColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;   // 1/w, 1/h, w, h
uniform vec4 _Color;               // the line's colour (alpha: its strength)
uniform float _Width;              // line half-width in silhouette texels
uniform float _Fill;               // alpha of the tint inside the shape

void main()
{
    vec2 texel = _MainTex_TexelSize.xy * max(_Width, 1.0);
    float centre = texture(_MainTex, fragTexCoord).a;
    // the coverage around the point: an edge is where some neighbours are inside and some outside
    float lo = centre, hi = centre;
    for (int i = 0; i < 8; i++)
    {
        float a = float(i) * 0.7853982;
        vec2 offset = vec2(cos(a), sin(a)) * texel;
        float s = texture(_MainTex, fragTexCoord + offset).a;
        float s2 = texture(_MainTex, fragTexCoord + offset * 0.5).a;
        lo = min(lo, min(s, s2));
        hi = max(hi, max(s, s2));
    }
    float edge = clamp(hi - lo, 0.0, 1.0);
    float alpha = max(edge * _Color.a, centre * _Fill);
    finalColor = vec4(_Color.rgb, alpha);
}
