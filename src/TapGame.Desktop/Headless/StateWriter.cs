/*
 * Builds a snapshot of the running game in memory and returns it as a string. Write puts out the
 * fixed sections first, then one object per controller, named by its class and filled from its
 * public instance fields by reflection. IsWiring drops fields by their declared type, and
 * WriteValue chooses the JSON form from the actual value, calling itself for list items. All of
 * them share one writer, so each start needs its end and a property name must come right before
 * its value.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Headless;

/// <summary>
/// The whole state as one line of JSON: the scene's build index, the game time, the store, the browser's record and
/// every public field of every controller. Nodes are their text (labels, input fields) or "shown"/"hidden"; references
/// between controllers are wiring, not state, and are left out.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.KeptWhole)]
public static class StateWriter
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(HeadlessGame game)
    {
        var runtime = game.Runtime;
        var scene = runtime.ActiveScene;
        using var buffer = new MemoryStream();
        // This inner scope must close before the buffer is read, since disposing the writer
        // flushes its last bytes.
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteStartObject("Scene");
            json.WriteNumber("index", scene.BuildIndex);
            json.WriteEndObject();
            // Rounding hides the drift of summed frame times: 1.0000000004 is written as 1.
            json.WriteNumber("Time", Math.Round(runtime.Clock.Time, 6));
            json.WriteStartObject("Prefs");
            foreach (var key in game.Store.Keys) json.WriteNumber(key, game.Store.GetInt(key));
            json.WriteEndObject();
            json.WriteStartObject("Browser");
            json.WriteString("last", game.Browser.Opened.Count > 0 ? game.Browser.Opened[^1] : "");
            json.WriteNumber("count", game.Browser.Opened.Count);
            json.WriteEndObject();
            foreach (var controller in scene.Controllers)
            {
                json.WriteStartObject(controller.GetType().Name);
                foreach (var field in controller.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // Judged by declared type, so such a field is left out whether or not it is
                    // set.
                    if (IsWiring(field.FieldType)) continue;
                    json.WritePropertyName(field.Name);
                    WriteValue(json, field.GetValue(controller));
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which may be longer than what was written, so
        // Length bounds the decoding.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Looks through arrays and List&lt;T&gt; at any depth, so a List&lt;Controller[]&gt; counts
    /// too; other collections are not opened.
    /// </summary>
    private static bool IsWiring(Type t) =>
        typeof(Controller).IsAssignableFrom(t)
        || (t.IsArray && IsWiring(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsWiring(t.GetGenericArguments()[0]));

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        // The first match wins, so TextNode must stay above Node or labels would lose their text.
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            // The value is boxed, and Convert widens each of these types where a direct cast to
            // long would throw.
            case int or long or short or byte: json.WriteNumberValue(Convert.ToInt64(value)); break;
            case float f: WriteNumber(json, f); break;
            case double d: WriteNumber(json, d); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case TextNode t: json.WriteStringValue(t.Text); break;
            case Node n: json.WriteStringValue(n.ActiveInHierarchy ? "shown" : "hidden"); break;
            case IAudioSource a:
                json.WriteStartObject();
                json.WriteNumber("plays", a.Plays);
                json.WritePropertyName("volume");
                WriteNumber(json, a.Volume);
                json.WriteEndObject();
                break;
            case Vector3 v:
                json.WriteStartArray();
                WriteNumber(json, v.X);
                WriteNumber(json, v.Y);
                WriteNumber(json, v.Z);
                json.WriteEndArray();
                break;
            case Rgba c: json.WriteStringValue(c.ToHex()); break;
            case IList list:
                json.WriteStartArray();
                // Items follow the same rules as fields: a null item becomes null and a nested
                // list a nested array.
                foreach (var item in list) WriteValue(json, item);
                json.WriteEndArray();
                break;
            // Enums arrive here, as a boxed enum does not match int, and are written by name.
            default: json.WriteStringValue(value.ToString()); break;
        }
    }

    // JSON has no NaN or infinity; as text they stay visible instead of breaking the line.
    private static void WriteNumber(Utf8JsonWriter json, double d)
    {
        // The writer throws on NaN and infinity, so they must be caught first.
        if (double.IsFinite(d)) json.WriteNumberValue(d);
        else json.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Single precision written as such, so 0.1 stays 0.1.
    private static void WriteNumber(Utf8JsonWriter json, float f)
    {
        // Passed on as a double, 0.1f would come out as 0.10000000149011612.
        if (float.IsFinite(f)) json.WriteNumberValue(f);
        else json.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
