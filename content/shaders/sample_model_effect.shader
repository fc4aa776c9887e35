// A lit model that the material effects drive, drawn by a renderer or instanced (static props).
//   _MainColor              the surface colour, lit by _LightDir with _Ambient
//   _Color                  the effect colour: rgb is added to the lit surface (a hit flash raises it toward grey),
//                           a is the opacity (fades); the rest value (0, 0, 0, 1) changes nothing
//   _WaterSwitch            1 tints what lies below _WaterLevel with _WaterColor
//   _WindStrength           how far the top of the mesh sways (0: still)
//   _WindForceDampingFactor per batch of instanced props, 0..1 takes the sway away (element 0 is used: every
//                           batch of a package holds the same value)
@shader Sample/ModelEffect
@tags RenderType=Opaque Queue=Geometry
@blend srcalpha oneminussrcalpha
@property _MainColor color "Surface" = (0.6, 0.6, 0.6, 1)
@property _LightDir vector "Light direction" = (0.3, 1, -0.5, 0)
@property _Ambient range(0, 1) "Ambient" = 0.45
@property _Color color "Effect colour" = (0, 0, 0, 1)
@property _WaterSwitch float "Water switch" = 0
@property _WaterLevel float "Water level" = 0
@property _WaterColor color "Water colour" = (0.3, 0.5, 0.8, 1)
@property _WindStrength float "Wind" = 0
@property _WindForceDampingFactor float[8] "Wind damping per batch"

@common
VARYING vec3 v_normal;
VARYING vec3 v_worldPos;
uniform vec4 _MainColor;
uniform vec4 _LightDir;
uniform float _Ambient;
uniform vec4 _Color;
uniform float _WaterSwitch;
uniform float _WaterLevel;
uniform vec4 _WaterColor;

@vertex
uniform float _WindStrength;
uniform float _WindForceDampingFactor[8];
void main()
{
    vec3 p = a_position;
    float sway = _WindStrength * (1.0 - clamp(_WindForceDampingFactor[0], 0.0, 1.0));
    vec3 world = ObjectToWorldPos(p);
    world.x += sway * max(p.y, 0.0) * sin(u_Time.y * 2.0 + world.x * 0.7 + world.z * 0.4);
    gl_Position = u_MatrixVP * vec4(world, 1.0);
    v_worldPos = world;
    v_normal = dot(a_normal, a_normal) > 1e-8 ? ObjectToWorldNormal(a_normal) : vec3(0.0);
}

@fragment
void main()
{
    float lambert = 1.0;
    if (dot(v_normal, v_normal) > 1e-8)
        lambert = _Ambient + (1.0 - _Ambient) * max(dot(normalize(v_normal), normalize(_LightDir.xyz)), 0.0);
    vec3 rgb = _MainColor.rgb * lambert + _Color.rgb;
    if (_WaterSwitch > 0.5 && v_worldPos.y < _WaterLevel)
        rgb = mix(rgb, _WaterColor.rgb, 0.5 * _WaterColor.a);
    FragColor = vec4(rgb, _MainColor.a * _Color.a);
}
