/*
 * Answers a scenario script's questions about the running game by reflection: a controller is
 * matched by its class name, then a public instance field or method is looked up on it. A read
 * goes from TryRead through TryFindField to Describe for a bare field, or to ReadProperty when the
 * name carries a property. Type shares TryFindField, while Set looks the field up itself because
 * it needs the field, not only its value. TryFindOperation hands back a delegate that stays bound
 * to the controller it was found on. No state is kept between calls, so a lookup reflects the
 * scene it is given.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Headless;

/// <summary>
/// What a script reads from and does to the active scene by name: the values of NAMEs, the operations of call and
/// the input fields of type. Every miss is one line saying what the scene has instead.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.KeptWhole)]
public static class SceneInspector
{
    /// <summary>
    /// Inherited public members are found too, while static and non-public ones are not.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// The kinds in the switch return at once without touching the controllers. Only a field path
    /// can end in false, and then value is default and error holds the reason.
    /// </summary>
    public static bool TryRead(HeadlessGame game, ScenarioName name, out ScenarioValue value, out string? error)
    {
        error = null;
        var runtime = game.Runtime;
        switch (name.Kind)
        {
            case ScenarioNameKind.Time: value = ScenarioValue.Of(runtime.Clock.Time); return true;
            case ScenarioNameKind.SceneIndex: value = ScenarioValue.Of(runtime.ActiveScene.BuildIndex); return true;
            case ScenarioNameKind.PrefsCount: value = ScenarioValue.Of(game.Store.Count); return true;
            case ScenarioNameKind.PrefsKey: value = ScenarioValue.Of(game.Store.GetInt(name.Field)); return true;
            case ScenarioNameKind.BrowserCount: value = ScenarioValue.Of(game.Browser.Opened.Count); return true;
            case ScenarioNameKind.BrowserLast:
                value = ScenarioValue.OfText(game.Browser.Opened.Count > 0 ? game.Browser.Opened[^1] : "");
                return true;
        }
        // Any kind not handled above lands here and is read as a field path. The out value must be
        // set before the early return below.
        value = default;
        if (!TryFindField(runtime.ActiveScene, name, out var target, out error)) return false;
        // Both helpers return null on success and the message otherwise, so error also decides the
        // result.
        error = name.Property is null ? Describe(name, target, out value) : ReadProperty(name, target, out value);
        return error is null;
    }

    /// <summary>The object a <c>Class.field</c> or <c>Class.field[i]</c> NAME stands for in the scene.</summary>
    public static bool TryFindField(Scene scene, ScenarioName name, out object? value, out string? error)
    {
        // Use value only after true: when an index fails it still holds the whole field. True can
        // also come with null, for a field that is not set.
        value = null;
        if (!TryFindController(scene, name.Class, out var controller, out error)) return false;
        var field = controller.GetType().GetField(name.Field, Members);
        if (field is null)
        {
            error = $"{name.Class} has no public field \"{name.Field}\"";
            return false;
        }
        value = field.GetValue(controller);
        // Without an index the field's own value is the answer, null included.
        if (name.Index is not { } i) return true;
        // Arrays and List<T> both count as IList. A null field fails this test as well, so
        // indexing it reports "is not set, not a list".
        if (value is not IList list)
        {
            error = $"{name.Class}.{name.Field} is {KindOf(value)}, not a list, so it has no element [{i}]";
            return false;
        }
        // A list of 3 answers [0] to [2]; asking for [3] reports that it has 3 elements.
        if (i >= list.Count)
        {
            error = $"{name.Class}.{name.Field} has {list.Count} elements, so [{i}] is none of them";
            return false;
        }
        value = list[i];
        return true;
    }

    /// <summary>
    /// The button operation a call names, found once and bound to its controller, so that a call repeated many times
    /// costs what the operation does; false with why not when there is none.
    /// </summary>
    public static bool TryFindOperation(Scene scene, string? className, string operation, int? code,
        [NotNullWhen(true)] out Action? invoke, [NotNullWhen(false)] out string? error)
    {
        error = FindOperation(scene, className, operation, code, out invoke);
        return error is null;
    }

    /// <summary>
    /// Works in three steps: collect the controllers that own the operation, choose the overload
    /// that fits the code, bind it to a delegate. Returns null with invoke set, or the reason with
    /// invoke left null.
    /// </summary>
    private static string? FindOperation(Scene scene, string? className, string operation, int? code, out Action? invoke)
    {
        invoke = null;
        var owners = new List<(Controller Target, MethodInfo[] Methods)>();
        if (className != null)
        {
            if (!TryFindController(scene, className, out var controller, out var error)) return error;
            var methods = OperationsNamed(controller, operation);
            if (methods.Length == 0) return $"{className} has no public operation \"{operation}\"";
            owners.Add((controller, methods));
        }
        else
        {
            // Without a class name the whole scene is searched, and more than one owner is refused
            // rather than settled by scene order, so a script cannot press the wrong controller's
            // button unnoticed.
            foreach (var c in scene.Controllers)
                if (OperationsNamed(c, operation) is { Length: > 0 } methods) owners.Add((c, methods));
            if (owners.Count == 0) return $"no controller of the scene has a public operation \"{operation}\"";
            if (owners.Count > 1)
            {
                var names = owners.Select(o => o.Target.GetType().Name).ToList();
                return $"{operation} is an operation of {string.Join(" and ", names)}: say which, as {names[0]}.{operation}";
            }
        }

        // One owner is left at this point, and candidates holds at least one overload of the name.
        var (target, candidates) = owners[0];
        var label = $"{target.GetType().Name}.{operation}";
        // The return type and parameters must both fit, because the method is bound below as
        // Action or Action<int>.
        var method = candidates.FirstOrDefault(m => m.ReturnType == typeof(void) && Takes(m, code));
        if (method is null)
        {
            // The misses are told apart from here on. Once this test has passed, at least one
            // candidate returns void, which the voids[0] below relies on.
            if (candidates.All(m => m.ReturnType != typeof(void)))
                return candidates[0].ReturnType == typeof(IEnumerator<float>)
                    ? $"{label} is a timed task, not a button operation: call runs operations that return nothing"
                    : $"{label} returns {candidates[0].ReturnType.Name}, not nothing: call runs button operations only";
            var voids = candidates.Where(m => m.ReturnType == typeof(void)).ToList();
            // The 0 stands for "some code"; Takes looks only at whether a code is present. For
            // Buy(int) called without a code, the answer is that it needs one.
            if (code is null && voids.Any(m => Takes(m, 0))) return $"{label} needs a whole-number CODE";
            if (code is not null && voids.Any(m => Takes(m, null))) return $"{label} takes no CODE";
            return $"{label} takes ({string.Join(", ", voids[0].GetParameters().Select(p => p.ParameterType.Name))}): call passes no argument or one whole-number CODE";
        }
        // A delegate, not an invocation through reflection: the game's own fault then surfaces as itself.
        if (code is { } argument)
        {
            // The code is captured here, so each run of invoke passes the same number.
            var withCode = method.CreateDelegate<Action<int>>(target);
            invoke = () => withCode(argument);
        }
        else invoke = method.CreateDelegate<Action>(target);
        return null;
    }

    /// <summary>Sets a public field of a whole-number, decimal, true/false or text kind; null when done, else why not.</summary>
    public static string? Set(Scene scene, ScenarioName name, string text)
    {
        // Unlike TryFindField this ignores any index in the name and works on the field as a
        // whole.
        if (!TryFindController(scene, name.Class, out var controller, out var error)) return error;
        var field = controller.GetType().GetField(name.Field, Members);
        if (field is null) return $"{name.Class} has no public field \"{name.Field}\"";
        if (field.IsInitOnly || field.IsLiteral) return $"{name} cannot be changed: it is fixed when the controller is made";
        var kind = field.FieldType;
        // The declared type decides, not the current value, so a text field that is still null can
        // be set.
        if (kind != typeof(int) && kind != typeof(long) && kind != typeof(float) && kind != typeof(double) && kind != typeof(bool) && kind != typeof(string))
            return $"{name} is {KindOf(field.GetValue(controller))}: set changes only whole numbers, decimals, true/false and texts";
        // Each arm must box exactly the field's type, or give null for text that does not parse.
        // 3000000000 is null for an int field but fits a long one. The invariant culture makes 0.5
        // parse alike on every machine, and IsFinite turns away NaN and infinity, which TryParse
        // can return.
        object? value = kind switch
        {
            _ when kind == typeof(int) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : null,
            _ when kind == typeof(long) => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l : null,
            _ when kind == typeof(float) => float.TryParse(text, Decimal, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null,
            _ when kind == typeof(double) => double.TryParse(text, Decimal, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null,
            // 1 and 0 as well, as the store keeps its flags.
            _ when kind == typeof(bool) => text switch { "true" or "1" => true, "false" or "0" => false, _ => null },
            _ => ScenarioValue.Unescape(text),
        };
        if (value is null) return $"{ScenarioParser.Quote(text)} is not {(kind == typeof(bool) ? "true or false" : kind == typeof(int) || kind == typeof(long) ? "a whole number" : "a decimal number")}, as {name} needs";
        // Writes the field directly, so no code of the controller runs in response to the change.
        field.SetValue(controller, value);
        return null;
    }

    /// <summary>
    /// Leaves out exponents, thousands separators and surrounding spaces: -.5 parses, 1e3 and 1,000
    /// do not.
    /// </summary>
    private const NumberStyles Decimal = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>Sets the text of an input field as typing would; null when done, else why not.</summary>
    public static string? Type(Scene scene, ScenarioName field, string text)
    {
        // Goes through TryFindField, so an input field inside a list can be named by its index.
        if (!TryFindField(scene, field, out var target, out var error)) return error;
        if (target is not InputField input) return $"{field} is {KindOf(target)}, not an input field";
        // Unescaping comes before the length check, so the limit applies to the text the field
        // will hold, not to its escaped spelling in the script. Text that is too long is refused,
        // not cut.
        text = ScenarioValue.Unescape(text);
        if (text.Length > InputField.MaxLength) return $"{field} takes at most {InputField.MaxLength} characters, not {text.Length}";
        input.Text = text;
        return null;
    }

    /// <summary>
    /// Words a value for the error messages. The first match wins, so the specific kinds must stay
    /// above Node, which would otherwise call them all panels.
    /// </summary>
    internal static string KindOf(object? value) => value switch
    {
        null => "not set",
        Button => "a button",
        ImageNode => "an image",
        Label => "a label",
        Slider => "a slider",
        InputField => "an input field",
        Node => "a panel",
        IAudioSource => "an audio source",
        Controller => "a controller",
        IList l => $"a list of {l.Count}",
        int or long => "a whole number",
        float or double => "a number",
        bool => "true or false",
        string => "a text",
        _ => "a " + value.GetType().Name,
    };

    /// <summary>
    /// Matches the plain class name, case-sensitively and without namespace. If several controllers
    /// share a class, the first in scene order is taken.
    /// </summary>
    private static bool TryFindController(Scene scene, string className,
        [NotNullWhen(true)] out Controller? controller, [NotNullWhen(false)] out string? error)
    {
        controller = scene.Controllers.FirstOrDefault(c => c.GetType().Name == className);
        error = controller is null
            ? $"no controller {ScenarioParser.Quote(className)} in the scene (there are {string.Join(", ", scene.Controllers.Select(c => c.GetType().Name))})"
            : null;
        return controller != null;
    }

    /// <summary>Public operations of the controller's own class; the runtime's hooks are no buttons' business.</summary>
    private static MethodInfo[] OperationsNamed(Controller controller, string operation) =>
        controller.GetType().GetMethods(Members)
            .Where(m => m.Name == operation && !m.IsSpecialName && !m.IsGenericMethodDefinition
                        && m.GetBaseDefinition().DeclaringType is var d && d != typeof(Controller) && d != typeof(object))
            .ToArray();

    /// <summary>
    /// A null code asks for a method without parameters, any other for exactly one int parameter.
    /// The code's value plays no part, and a long parameter does not match.
    /// </summary>
    private static bool Takes(MethodInfo m, int? code) =>
        code is null ? m.GetParameters().Length == 0 : m.GetParameters() is [{ ParameterType: var p }] && p == typeof(int);

    /// <summary>
    /// Turns a field's value into one a script can compare. A null value still reads, as text,
    /// rather than being an error.
    /// </summary>
    private static string? Describe(ScenarioName name, object? value, out ScenarioValue result)
    {
        // TextNode must come before Node, so that a label reads as its text and not as its
        // visibility.
        result = value switch
        {
            null => ScenarioValue.OfText(""),
            int or long or short or byte => ScenarioValue.Of(Convert.ToInt64(value)),
            float or double => ScenarioValue.Of(Convert.ToDouble(value)),
            bool b => ScenarioValue.Of(b),
            string s => ScenarioValue.OfText(s),
            TextNode t => ScenarioValue.OfText(t.Text),
            Node n => ScenarioValue.OfVisibility(n.ActiveInHierarchy),
            Vector3 v => ScenarioValue.Of(v),
            Rgba c => ScenarioValue.OfColour(c.ToHex()),
            Controller c => ScenarioValue.OfText(c.GetType().Name),
            IAudioSource or IList => default,
            _ => ScenarioValue.OfText(value.ToString() ?? ""),
        };
        // The kinds given default above have no single value, so they get a message showing what
        // to write instead. All others return null, meaning success.
        return value switch
        {
            IAudioSource => $"{name} is an audio source: read {name}.plays or {name}.volume",
            IList l => $"{name} is a list of {l.Count}: name one element, as {name}[0]",
            _ => null,
        };
    }

    private static string? ReadProperty(ScenarioName name, object? value, out ScenarioValue result)
    {
        // The property and the value's type must match together; a mismatch falls to default,
        // which the next check detects.
        result = (name.Property, value) switch
        {
            ("shown", Node n) => ScenarioValue.Of(n.ActiveInHierarchy),
            ("active", Node n) => ScenarioValue.Of(n.ActiveSelf),
            ("position", Node n) => ScenarioValue.Of(n.Position),
            ("scale", Node n) => ScenarioValue.Of(n.Scale),
            ("rotation", Node n) => ScenarioValue.Of(n.Rotation),
            ("color", ImageNode image) => ScenarioValue.OfColour(image.Color.ToHex()),
            ("value", Slider s) => ScenarioValue.Of(s.Value),
            ("plays", IAudioSource a) => ScenarioValue.Of(a.Plays),
            ("volume", IAudioSource a) => ScenarioValue.Of(a.Volume),
            _ => default,
        };
        // A null Display marks the default value, so any value made above must have a non-null
        // Display or it would be reported as a mismatch.
        if (result.Display != null) return null;
        var owners = name.Property switch
        {
            "color" => "images and buttons",
            "value" => "sliders",
            "plays" or "volume" => "audio sources",
            _ => "nodes",
        };
        // Built by hand to name the field without its property: Hud.icon.value on an image gives
        // "Hud.icon is an image, and .value belongs to sliders".
        var field = name.Index is { } i ? $"{name.Class}.{name.Field}[{i}]" : $"{name.Class}.{name.Field}";
        return $"{field} is {KindOf(value)}, and .{name.Property} belongs to {owners}";
    }
}
