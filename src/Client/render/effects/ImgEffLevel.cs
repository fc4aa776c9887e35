namespace Client;

/// <summary>The four effect levels of display cameras and water; the value indexes a quality asset's level records.</summary>
public enum ImgEffLevel
{
    L1 = 0,
    L2 = 1,
    L3 = 2,
    L4 = 3,
}
