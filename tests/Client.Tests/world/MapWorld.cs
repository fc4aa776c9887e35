using System.Text;
using Client.Tests.Assets;
using Engine;
using Platform.Nav;

namespace Client.Tests.World;

/// <summary>
/// A scene for the map manager over the real asset-bundle module: the object tagged "Map" with
/// "Background/Waters/WaterPlane" (a mesh filter and a renderer with a material) and "Background/PlaneCollider",
/// and configuration bundles declared per map id. <see cref="Start"/> writes the bundles, starts the module and
/// calls <see cref="MapManager.InitMap"/>.
/// </summary>
public sealed class MapWorld : IDisposable
{
    /// <summary>The 4 × 3 grid of the small fixture, row 0 first: a blocked cell, a region pair, a jump cell.</summary>
    public const string TinyGrids = "0,0,0,252, 0,253,253,0, 44,44,254,44";
    public const string TinyExtras = "0,0,0,0, 0,3,3,0, 0,0,5,0";

    public MapWorld()
    {
        MapManager.ResetForTests();
        RenderAssets.Register();
        (MapObject, WaterPlane, PlaneCollider) = MakeMapScene();
    }

    /// <summary>Makes the scene objects the map manager looks for: the object tagged "Map", its water plane and its
    /// ground collider.</summary>
    public static (GameObject Map, GameObject WaterPlane, Transform PlaneCollider) MakeMapScene()
    {
        TagManager.AddTag("Map");
        var map = new GameObject("Map") { tag = "Map" };
        var background = new GameObject("Background");
        background.transform.SetParent(map.transform, false);
        var waters = new GameObject("Waters");
        waters.transform.SetParent(background.transform, false);
        var plane = new GameObject("WaterPlane", typeof(MeshFilter), typeof(MeshRenderer));
        plane.transform.SetParent(waters.transform, false);
        plane.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Texture"));
        Transform collider = new GameObject("PlaneCollider").transform;
        collider.SetParent(background.transform, false);
        return (map, plane, collider);
    }

    public BundleWorld Bundles { get; } = new();

    public GameObject MapObject { get; }

    public GameObject WaterPlane { get; }

    public Transform PlaneCollider { get; }

    public MeshRenderer Water => WaterPlane.GetComponent<MeshRenderer>()!;

    public static MapManager Map => MapManager.GetInstance();

    public static string BundleName(int id) => $"assets/map/{id}/{id}_cfg.vessarn";

    /// <summary>Declares the configuration bundle of map <paramref name="id"/> with its two text assets.</summary>
    public BundleWorld.TestBundle AddMap(int id, string region, byte[] nav)
    {
        BundleWorld.TestBundle bundle = Bundles.Bundle(BundleName(id), []);
        bundle.Add($"Assets/{id}_nav.bytes", AssetTypeRegistry.TextAssetType, nav);
        bundle.Add($"Assets/{id}_region.json", AssetTypeRegistry.TextAssetType, Encoding.UTF8.GetBytes(region));
        return bundle;
    }

    /// <summary>The small fixture map: 4 × 3 cells of 32 units, every cell on the nav mesh.</summary>
    public BundleWorld.TestBundle AddTinyMap(int id, string extraKeys = "") =>
        AddMap(id, TinyRegion(extraKeys), Nav(["....", "....", "...."], 32, 32));

    public MapManager Start()
    {
        Bundles.Start();
        Map.InitMap();
        return Map;
    }

    /// <summary>The region file of the small fixture; <paramref name="extraKeys"/> (with a leading ",") is appended.</summary>
    public static string TinyRegion(string extraKeys = "", string grids = TinyGrids, string extras = TinyExtras) => $$"""
        { "ncol": 4, "nrow": 3, "grids": "{{grids}}", "gridEXs": "{{extras}}",
          "mwidth": 128, "mheight": 1024, "pwidth": 128, "pheight": 96, "gwidth": 32, "gheight": 32,
          "jumpInfos": [ { "jumpId": 5, "jumpMutex": 0, "positions": [ { "x": 16, "y": 0, "z": 16 } ] } ]{{extraKeys}} }
        """;

    /// <summary>Nav bytes for text rows (the first is row 0; '.' walkable) of cells <paramref name="w"/> × <paramref name="d"/>.</summary>
    public static byte[] Nav(string[] rows, float w, float d)
    {
        Assert.True(NavMeshBuilder.FromText(rows, w, d).TryBuild(out NavMesh? mesh, out string error), error);
        return NavMeshWriter.Write(mesh!);
    }

    public static string[] Errors() => BundleWorld.Errors();

    public void Dispose()
    {
        MapManager.ResetForTests();
        Bundles.Dispose();
    }
}
