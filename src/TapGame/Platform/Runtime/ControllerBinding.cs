/*
 * Turns a JSON description of a controller into values set on a live instance by reflection, in
 * two phases. Read resolves the class name and checks that each named field exists and may be set,
 * keeping the raw JSON beside its path. Wire converts those values, which needs the scene's nodes
 * and audio sources and the other controllers to exist already, then checks the public fields as a
 * whole. Both report bad data by throwing what ScreenJson.Fail returns, with the path of the
 * offending value.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using TapGame.Platform.Contracts;

namespace TapGame.Platform.Runtime;

/// <summary>One controller of the layout and the values of its public fields, by field name.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Trimming.KeptWhole)]
[UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.KeptWhole)]
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.KeptWhole)]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.KeptWhole)]
internal sealed class ControllerBinding
{
    /// <summary>
    /// Keyed by simple class name, without namespace, so two concrete controllers of the same name
    /// in this assembly would make ToDictionary throw as the type initialises.
    /// </summary>
    private static readonly Dictionary<string, Type> ControllerTypes = typeof(Controller).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Controller)) && !t.IsAbstract)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    private ControllerBinding(string at, string className, Type type, List<(FieldInfo Field, JsonElement Value, string At)> values)
    {
        At = at;
        ClassName = className;
        Type = type;
        Values = values;
    }

    /// <summary>
    /// Path of this controller in the screen data, the prefix of messages about fields the data
    /// left out.
    /// </summary>
    public string At { get; }
    public string ClassName { get; }
    public Type Type { get; }
    private List<(FieldInfo Field, JsonElement Value, string At)> Values { get; }

    /// <summary>
    /// Needs no scene: a wrong class or field name fails here, while a wrong value only shows in
    /// Wire.
    /// </summary>
    public static ControllerBinding Read(ScreenJson r, JsonElement e, string at)
    {
        r.ExpectObject(e, at, "class", "fields");
        var name = r.RequiredString(e, at, "class");
        if (!ControllerTypes.TryGetValue(name, out var type))
            throw r.Fail($"{at}.class", $"unknown controller \"{name}\" (known: {string.Join(", ", ControllerTypes.Keys.Order())})");
        var values = new List<(FieldInfo, JsonElement, string)>();
        // "fields" may be absent; Values is then empty, and Wire still fails if the class has a
        // reference field.
        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw r.Fail($"{at}.fields", "must be an object of field names and values");
            foreach (var p in fields.EnumerateObject())
            {
                // The match is case-sensitive and takes inherited public fields, but not static
                // ones, constants or properties.
                var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null) throw r.Fail($"{at}.fields.{p.Name}", $"{name} has no public field \"{p.Name}\"");
                // A reference field may be set without any mark, since Wire demands it anyway; a
                // plain value such as an int needs LayoutValueAttribute.
                if (!IsReference(field.FieldType) && field.GetCustomAttribute<LayoutValueAttribute>() is null)
                    throw r.Fail($"{at}.fields.{p.Name}", $"{name}.{p.Name} is the game's own (its state, a switch or a setting of the build), not a value screen data sets");
                // Clone detaches the value from its JsonDocument, so it can still be read in Wire
                // after that document is disposed.
                values.Add((field, p.Value.Clone(), $"{at}.fields.{p.Name}"));
            }
        }
        return new ControllerBinding(at, name, type, values);
    }

    /// <summary>
    /// Looks through arrays and lists to the innermost element: List&lt;Label[]&gt; leads to Label,
    /// a Node, and counts, while string[] does not.
    /// </summary>
    public static bool IsReference(Type t) =>
        typeof(Node).IsAssignableFrom(t) || typeof(Controller).IsAssignableFrom(t) || t == typeof(IAudioSource)
        || (t.IsArray && IsReference(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReference(t.GetGenericArguments()[0]));

    /// <summary>
    /// The controller must be an instance of Type, or SetValue throws. Fields are set one by one,
    /// so a failure leaves the earlier ones already changed.
    /// </summary>
    public void Wire(Controller controller, Scene scene, IReadOnlyDictionary<string, Controller> controllers, string file)
    {
        var r = new ScreenJson(file);
        var wired = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (field, value, at) in Values)
        {
            field.SetValue(controller, Convert(r, field.FieldType, value, at, scene, controllers));
            wired.Add(field.Name);
        }
        // Runs after the values are set and covers fields the data never named, so defaults from
        // the class are held to the same rules.
        foreach (var field in Type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A reference field must be named in the data even if the class gives it a default.
            if (IsReference(field.FieldType) && !wired.Contains(field.Name))
                throw r.Fail($"{At}.fields", $"{ClassName}.{field.Name} is not wired: give it a {Describe(field.FieldType)}");
            // The path points at the field only if the data set it; a bad default is reported at
            // "fields" as a whole.
            if (Fault(field, field.GetValue(controller)) is { } fault)
                throw r.Fail(wired.Contains(field.Name) ? $"{At}.fields.{field.Name}" : $"{At}.fields", $"{ClassName}.{field.Name} {fault}");
        }
    }

    /// <summary>What is wrong with a field's value by what its class declares of it: the items it indexes, the range it counts in.</summary>
    private static string? Fault(FieldInfo field, object? value)
    {
        // Arrays and List<> both count as ICollection; null passes. With a Count of 3, a list of
        // two gives "must list 3 items, not 2".
        if (field.GetCustomAttribute<CountAttribute>() is { } count && value is ICollection items && items.Count != count.Count)
            return $"must list {count.Count} items, not {items.Count}";
        // Both ends are allowed: from 1 to 5, 5 passes and 6 fails. Only int values are checked.
        if (field.GetCustomAttribute<WithinAttribute>() is { } within && value is int n && (n < within.Min || n > within.Max))
            return $"must be from {within.Min} to {within.Max}, not {n}";
        return null;
    }


    /// <summary>
    /// Picks the conversion by the field's declared type, not by the JSON's kind, and calls itself
    /// for list items, adding the index to the path: the third item is at "[2]".
    /// </summary>
    private static object? Convert(ScreenJson r, Type type, JsonElement v, string at, Scene scene, IReadOnlyDictionary<string, Controller> controllers)
    {
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw r.Fail(at, $"must be a list of {Describe(element)}s");
            var items = v.EnumerateArray().Select((item, i) => Convert(r, element, item, $"{at}[{i}]", scene, controllers)).ToList();
            if (type.IsArray)
            {
                // CreateInstanceFromArrayType takes the array type itself, Label[] rather than
                // Label, so it gets type and not element.
                var array = Array.CreateInstanceFromArrayType(type, items.Count);
                for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (typeof(Node).IsAssignableFrom(type))
        {
            var name = r.String(v, at);
            var node = scene.FindNode(name) ?? throw r.Fail(at, $"names \"{name}\", which is no node of the layout");
            // A derived node is accepted: a field of type Node takes a Label, but a Label field
            // refuses a plain Node.
            if (!type.IsInstanceOfType(node)) throw r.Fail(at, $"\"{name}\" is a {KindOf(node)}, but this field needs a {Describe(type)}");
            return node;
        }
        if (typeof(Controller).IsAssignableFrom(type))
        {
            var name = r.String(v, at);
            if (!controllers.TryGetValue(name, out var c)) throw r.Fail(at, $"names \"{name}\", which is no controller of the scene");
            if (!type.IsInstanceOfType(c)) throw r.Fail(at, $"\"{name}\" is not a {type.Name}");
            return c;
        }
        if (type == typeof(IAudioSource))
        {
            var name = r.String(v, at);
            return scene.AudioSources.TryGetValue(name, out var a) ? a : throw r.Fail(at, $"names \"{name}\", which is no audio source of the layout");
        }
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 and for 3000000000, which overflows an int.
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw r.Fail(at, "must be a whole number");
        if (type == typeof(float)) return r.Float(v, at, float.MinValue, float.MaxValue);
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw r.Fail(at, "must be true or false");
        if (type == typeof(string)) return r.String(v, at);
        if (type.IsEnum)
        {
            var text = r.String(v, at);
            // TryParse also accepts digits, even for a number no member has; IsDefined turns those
            // away. Names must match in case.
            return Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)
                ? e
                : throw r.Fail(at, $"\"{text}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        // Reached by a field marked with LayoutValueAttribute whose type has no branch above, such
        // as double; supporting a new type means adding a branch.
        throw r.Fail(at, $"a field of type {type.Name} cannot be set from screen data");
    }

    /// <summary>
    /// Words a type for error messages: List&lt;Label&gt; becomes "list of labels". The matches are
    /// exact, so a type without a word of its own shows its class name.
    /// </summary>
    private static string Describe(Type t)
    {
        if (t.IsArray) return "list of " + Describe(t.GetElementType()!) + "s";
        if (t.IsGenericType) return "list of " + Describe(t.GetGenericArguments()[0]) + "s";
        if (t == typeof(Node)) return "panel";
        if (t == typeof(Label)) return "label";
        if (t == typeof(ImageNode)) return "image";
        if (t == typeof(IAudioSource)) return "audio source";
        return t.Name;
    }

    /// <summary>
    /// Arms are tried in order, so a derived type must stand above its base. Other nodes are called
    /// "panel", the word Describe uses for Node.
    /// </summary>
    private static string KindOf(Node n) => n switch
    {
        Button => "button",
        ImageNode => "image",
        Label => "label",
        Slider => "slider",
        InputField => "input",
        _ => "panel",
    };
}
