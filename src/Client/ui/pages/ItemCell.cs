using Engine;

namespace Client;

/// <summary>An empty marker component that scripts attach to grid cells or look up by its type name.</summary>
public class ItemCell : UIBehaviour
{
}
