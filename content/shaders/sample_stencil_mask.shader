// Writes a stencil value under its mesh without drawing colour; a second pass draws the texture only where the
// stencil already holds "_StencilRef" (a mask and its contents, the way a UI mask works).
@shader Sample/StencilMask
@tags RenderType=Transparent Queue=Transparent
@property _MainTex texture "Texture" = white
@property _StencilRef int "Stencil value" = 1
@cull off
@zwrite off
@ztest always

@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;

@pass Mask
@colormask 0
@stencil ref=[_StencilRef] comp=always pass=replace
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(1.0); }

@pass Masked
@blend SrcAlpha OneMinusSrcAlpha
@stencil ref=[_StencilRef] comp=equal pass=keep
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = texture(_MainTex, v_uv); }
