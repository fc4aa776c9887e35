// The mask that distortion particles leave in the quarter-size mask texture: white where they are drawn.
// "CUT_ON" clips the lower half of the particle so that only its upper half distorts.
@shader Sample/PostEffMask
@tags _PostEffIdentify=Distort RenderType=Transparent
@keywords CUT_ON
@property _MainTex texture = white
@cull off
@zwrite off

@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;

@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }

@fragment
void main()
{
#ifdef CUT_ON
    if (v_uv.y < 0.5) discard;
#endif
    FragColor = vec4(vec3(texture(_MainTex, v_uv).a), 1.0);
}
