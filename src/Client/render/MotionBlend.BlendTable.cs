using System.Text.Json;
using Engine;

namespace Client;

public partial class MotionBlend
{
    /// <summary>
    /// Reads a blend table: a JSON object whose "list" holds entries {"state": int, "action": clip name,
    /// "blendValue": seconds}; a missing field keeps 0 or the empty text. The map is filled in list order; the
    /// first entry whose state is already there ends the reading with a logged error, the earlier entries stay.
    /// Text that is not such JSON is logged and leaves the map as far as it got.
    /// </summary>
    public static void ReadBlendTable(string? text, Dictionary<int, BlendInfo> into)
    {
        if (string.IsNullOrWhiteSpace(text))
            return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("list", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                return;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                int state = entry.TryGetProperty("state", out JsonElement s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : 0;
                string action = entry.TryGetProperty("action", out JsonElement a) && a.ValueKind == JsonValueKind.String ? a.GetString() ?? "" : "";
                float value = entry.TryGetProperty("blendValue", out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
                if (into.ContainsKey(state))
                {
                    Debug.LogError($"MotionBlend: the blend table names state {state} twice; reading stops there.");
                    return;
                }
                into.Add(state, new BlendInfo(action, value));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Debug.LogError("MotionBlend: the blend table cannot be read: " + e.Message);
        }
    }
}
