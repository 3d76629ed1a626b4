using System.Text.Json;
using System.Text.Json.Nodes;

namespace Valtrix.Ads.Debugging;

/// <summary>How a remote document compares with its built-in default.</summary>
public enum DocumentVerdict { SameAsDefault, Differs, RemoteInvalid, DefaultInvalid }

/// <summary>Validates a remote document as a JSON object and compares it with the default, member order ignored.</summary>
public static class DocumentCheck
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static DocumentVerdict Compare(string? remote, string? builtIn, out string shown)
    {
        var r = ParseObject(remote);
        if (r == null)
        {
            shown = "Remote config: Error json format";
            return DocumentVerdict.RemoteInvalid;
        }
        shown = r.ToJsonString(Indented);
        if (ParseObject(builtIn) is not { } d)
        {
            shown = "Default config: Error json format";
            return DocumentVerdict.DefaultInvalid;
        }
        return JsonNode.DeepEquals(r, d) ? DocumentVerdict.SameAsDefault : DocumentVerdict.Differs;
    }

    /// <summary>The text as a JSON object, or null when it is empty, not JSON or not an object.</summary>
    public static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The colour a verdict is shown in: green same, white differs, red broken.</summary>
    public static string Colour(DocumentVerdict v) => v switch
    {
        DocumentVerdict.SameAsDefault => "#55ee77",
        DocumentVerdict.Differs => "white",
        _ => "red",
    };
}
