/*
 * Turns a parsed map and its grid into the text of one indented JSON object. Write drives a single
 * forward-only JSON writer, so the order of calls is the order of keys in the output, and the
 * helpers for jumps and waters add their objects to the array that Write has open. Cell layers and
 * water vertices become comma-joined strings rather than JSON arrays. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Content;

/// <summary>
/// Writes a map's region file, the JSON the client reads into its region record: the cell layers as "," joined
/// decimal bytes (row 0 first), the sizes, the far background, the jump connections and the water records, whose
/// vertex lists hold four numbers a, b, c, d per vertex for the vertex (a, 0, b) and the texture coordinate
/// (−0.1c, −0.1d), four vertices per quad in the order the client draws as (k, k+1, k+3) and (k, k+3, k+2).
/// Numbers are written with the invariant culture.
/// </summary>
public static class RegionFileWriter
{
    /// <summary>
    /// Picture, Plane and Cell must be set on the map, since their sizes are read without a null
    /// check. A missing background gives zeros, and missing jumps or waters give empty arrays.
    /// </summary>
    public static string Write(MapFile map, MapGrid grid)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered text into the stream;
        // reading the stream before that would cut the JSON short.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("grids", Join(grid.Types));
            json.WriteNumber("ncol", grid.Columns);
            json.WriteNumber("nrow", grid.Rows);
            json.WriteNumber("mwidth", map.Picture!.Width);
            json.WriteNumber("mheight", map.Picture.Height);
            json.WriteNumber("pwidth", map.Plane!.Width);
            json.WriteNumber("pheight", map.Plane.Height);
            json.WriteNumber("iwidth", map.Picture.Width);
            json.WriteNumber("iheight", map.Picture.Height);
            json.WriteNumber("gwidth", map.Cell!.Width);
            json.WriteNumber("gheight", map.Cell.Height);
            json.WriteNumber("bg", map.Background?.Id ?? 0);
            json.WriteNumber("mapSpeed", map.Background?.Speed ?? 0);
            json.WriteNumber("mapRot", map.Background?.Rotation ?? 0);
            json.WriteString("gridEXs", Join(grid.Extras));
            json.WriteStartArray("jumpInfos");
            foreach (MapJump jump in map.Jumps ?? [])
                WriteJump(json, jump);
            json.WriteEndArray();
            json.WriteStartArray("waterVerts");
            foreach (MapWater water in map.Waters ?? [])
                WriteWater(json, water);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The vertex list of a water record's rectangles.</summary>
    public static string WaterVertices(MapWater water)
    {
        // A missing, zero or negative size falls back to the default, which also keeps the
        // divisions below from dividing by zero.
        float uvSize = water.UvSize is > 0 ? water.UvSize.Value : MapWater.DefaultUvSize;
        var parts = new List<string>();
        foreach (MapWaterQuad q in water.Quads ?? [])
        {
            float x0 = q.X, z0 = q.Z, x1 = q.X + q.Width, z1 = q.Z + q.Depth;
            // The corner order must stay: k and k+3 are opposite corners, the diagonal both
            // triangles share.
            foreach (var (x, z) in new[] { (x0, z0), (x0, z1), (x1, z0), (x1, z1) })
            {
                parts.Add(Number(x));
                parts.Add(Number(z));
                // The factor -10 cancels the client's -0.1, leaving x / uvSize. With uvSize 256, a
                // corner at x = 256, z = 128 is written as 256,128,-10,-5, which the client reads
                // as texture coordinate (1, 0.5).
                parts.Add(Number(-10f * x / uvSize));
                parts.Add(Number(-10f * z / uvSize));
            }
        }
        return string.Join(",", parts);
    }

    private static void WriteJump(Utf8JsonWriter json, MapJump jump)
    {
        json.WriteStartObject();
        json.WriteNumber("jumpId", jump.Id);
        json.WriteNumber("jumpMutex", jump.Mutex);
        json.WriteStartArray("positions");
        foreach (MapJumpPosition p in jump.Positions ?? [])
        {
            json.WriteStartObject();
            json.WriteNumber("x", p.X);
            json.WriteNumber("y", p.Y);
            json.WriteNumber("z", p.Z);
            json.WriteNumber("t", p.T);
            json.WriteNumber("h", p.H);
            json.WriteNumber("c", p.C);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteWater(Utf8JsonWriter json, MapWater water)
    {
        json.WriteStartObject();
        // This key holds one string, unlike the array of the same name around the records; without
        // quads it is empty.
        json.WriteString("waterVerts", WaterVertices(water));
        Float(json, "indentity", water.Indentity);
        Float(json, "waveSpeedX", water.WaveSpeedX);
        Float(json, "waveSpeedY", water.WaveSpeedY);
        Float(json, "windSpeedX", water.WindSpeedX);
        Float(json, "windSpeedY", water.WindSpeedY);
        Vector(json, "waterColor", water.WaterColor, 4);
        Vector(json, "lightColor", water.LightColor, 4);
        Float(json, "gloss", water.Gloss);
        Float(json, "bumpScale", water.BumpScale);
        Vector(json, "mainTiling", water.MainTiling, 2);
        Vector(json, "noiseTiling", water.NoiseTiling, 2);
        json.WriteEndObject();
    }

    private static void Float(Utf8JsonWriter json, string key, float? value)
    {
        // A null value leaves the key out, while an explicit 0 is still written.
        if (value.HasValue)
            json.WriteNumber(key, value.Value);
    }

    private static void Vector(Utf8JsonWriter json, string key, MapVector? v, int parts)
    {
        if (v == null)
            return;
        json.WriteStartObject(key);
        json.WriteNumber("x", v.X);
        json.WriteNumber("y", v.Y);
        // Colours pass 4 and get all components; tilings pass 2, so any z and w they carry are
        // dropped.
        if (parts == 4)
        {
            json.WriteNumber("z", v.Z);
            json.WriteNumber("w", v.W);
        }
        json.WriteEndObject();
    }

    private static string Join(byte[] layer) => string.Join(",", layer.Select(b => b.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Negative zero equals 0f, so the -10 * 0 of a corner on an axis comes out as "0" and not
    /// "-0". "R" keeps enough digits to read the same float back.
    /// </summary>
    private static string Number(float f) => f == 0f ? "0" : f.ToString("R", CultureInfo.InvariantCulture);
}
