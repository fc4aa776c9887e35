/*
 * Tells projector casters from shadow-map casters; the base caster reports none.
 */
namespace Client;

public partial class ShadowMgr
{
    public enum ShadowCasterType
    {
        none = -1,
        projector_Cast = 0,
        shadowMap_Cast = 1,
    }
}
