using System.Text.RegularExpressions;
using System.Xml;

namespace TapGame.ArtCompiler;

/// <summary>
/// Decides whether an SVG file is plain art we can safely hand to the SVG reader: a file from the art folder is
/// outside input, so anything that could reach the network or other files, or make the reader work without bound,
/// is refused before the reader ever sees it.
/// </summary>
public static partial class ArtCheck
{
    /// <summary>A piece of art is a few kilobytes; a megabyte leaves room for detailed paths.</summary>
    public const int MaxBytes = 1 << 20;

    public const int MaxElements = 10_000;

    public const int MaxDepth = 64;

    /// <summary>Elements drawn once every <c>&lt;use&gt;</c> is expanded: a chain of uses multiplies.</summary>
    public const int MaxDrawnElements = 50_000;

    // Elements whose only purpose is to pull in something from outside the drawing or to run code.
    private static readonly HashSet<string> RefusedElements = new(StringComparer.Ordinal)
    {
        "image", "feImage", "script", "foreignObject",
    };

    private sealed class Element(string name, Element? parent)
    {
        public string Name { get; } = name;
        public Element? Parent { get; } = parent;
        public List<Element> Children { get; } = [];
        public string? Uses { get; set; }
        public int Drawn { get; set; } = -1; // -1 not yet counted, -2 being counted
    }

    /// <summary>Returns null when the bytes are acceptable art, else what is wrong with them, as a short sentence.</summary>
    public static string? Problem(byte[] bytes)
    {
        if (bytes.Length == 0) return "the file is empty";
        if (bytes.Length > MaxBytes) return $"the file is larger than the {MaxBytes} bytes allowed";
        // The reader would refuse it too, but in words about its own settings.
        if (bytes.AsSpan().IndexOf("<!DOCTYPE"u8) >= 0) return "it has a DTD (<!DOCTYPE>), which art may not use";
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxBytes,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        var ids = new Dictionary<string, Element>(StringComparer.Ordinal);
        Element? root = null, current = null;
        var elements = 0;
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (++elements > MaxElements) return $"it has more than {MaxElements} elements";
                        if (reader.Depth >= MaxDepth) return $"its elements nest more than {MaxDepth} deep";
                        var name = reader.LocalName;
                        if (root is null && name != "svg") return $"its root element is <{name}>, not <svg>";
                        if (RefusedElements.Contains(name)) return $"it has an <{name}> element, which art may not use";
                        var element = new Element(name, current);
                        current?.Children.Add(element);
                        root ??= element;
                        if (CheckAttributes(reader, element, ids) is { } problem) return problem;
                        if (!reader.IsEmptyElement) current = element;
                        break;
                    case XmlNodeType.EndElement:
                        current = current?.Parent;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA:
                        if (current?.Name == "style" && StyleProblem(reader.Value) is { } styleProblem) return styleProblem;
                        break;
                    case XmlNodeType.ProcessingInstruction:
                        return $"it has a processing instruction <?{reader.Name}?>, which art may not use";
                }
            }
        }
        catch (XmlException e)
        {
            return $"it is not well-formed XML ({e.Message.TrimEnd('.')})";
        }
        if (root is null) return "it has no <svg> element";
        var drawn = Drawn(root, ids, 0);
        return drawn < 0 ? "its <use> elements refer to themselves in a loop, or nest too deep"
            : drawn > MaxDrawnElements ? $"its <use> elements expand to more than {MaxDrawnElements} elements" : null;
    }

    private static string? CheckAttributes(XmlReader reader, Element element, Dictionary<string, Element> ids)
    {
        if (!reader.MoveToFirstAttribute()) return null;
        do
        {
            var name = reader.LocalName;
            var value = reader.Value;
            if (reader.Prefix == "xmlns" || name == "xmlns") continue;
            if (name == "href")
            {
                if (!value.TrimStart().StartsWith('#')) return $"<{element.Name}> refers to \"{Shorten(value)}\"; art may refer only to its own elements (#id)";
                if (element.Name == "use") element.Uses = value.Trim()[1..];
            }
            else if (name == "id") ids.TryAdd(value, element);
            else if (name.StartsWith("on", StringComparison.OrdinalIgnoreCase)) return $"<{element.Name}> has an event handler ({name}), which art may not use";
            if (StyleProblem(value) is { } problem) return $"<{element.Name}> {name}: {problem}";
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
        return null;
    }

    /// <summary>A style sheet or an attribute may point only inside the document: <c>url(#id)</c>, no imports.</summary>
    private static string? StyleProblem(string text)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "a style imports another file";
        foreach (Match url in UrlPattern().Matches(text))
            if (!url.Groups[1].Value.StartsWith('#')) return $"a style refers to url({Shorten(url.Groups[1].Value)}); art may refer only to its own elements (#id)";
        return null;
    }

    // Also catches CSS escapes and odd spacing, since anything after "url(" that is not "#" is refused.
    [GeneratedRegex(@"url\s*\(\s*['""]?\s*([^'"")\s]*)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();

    /// <summary>How many elements drawing this one means, every use expanded; -1 for a loop or too deep a chain.</summary>
    private static int Drawn(Element element, Dictionary<string, Element> ids, int depth)
    {
        if (element.Drawn == -2 || depth > MaxDepth * 4) return -1;
        if (element.Drawn >= 0) return element.Drawn;
        element.Drawn = -2;
        long total = 1;
        foreach (var child in element.Children)
        {
            var n = Drawn(child, ids, depth + 1);
            if (n < 0) return -1;
            total += n;
        }
        if (element.Uses is { } id && ids.TryGetValue(id, out var target))
        {
            var n = Drawn(target, ids, depth + 1);
            if (n < 0) return -1;
            total += n;
        }
        element.Drawn = (int)Math.Min(total, MaxDrawnElements + 1);
        return element.Drawn;
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
