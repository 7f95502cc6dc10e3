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

    /// <summary>
    /// Elements drawn once every reference is expanded (a <c>&lt;use&gt;</c>, a pattern or marker named in
    /// <c>url(#id)</c>): a chain of references multiplies.
    /// </summary>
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
        public List<string> Refers { get; } = [];
        public int Drawn { get; set; } = -1; // -1 not yet counted, -2 being counted
    }

    /// <summary>Returns null when the bytes are acceptable art, else what is wrong with them, as a short sentence.</summary>
    public static string? Problem(byte[] bytes)
    {
        if (bytes.Length == 0) return "the file is empty";
        if (bytes.Length > MaxBytes) return $"the file is larger than the {MaxBytes} bytes allowed";
        // The reader would refuse it too, but in words about its own settings.
        if (bytes.AsSpan().IndexOf("<!DOCTYPE"u8) >= 0) return "it has a DTD (<!DOCTYPE>), which art may not use: delete that line";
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
                        if (current?.Name == "style" && StyleProblem(reader.Value, current.Refers) is { } styleProblem) return styleProblem;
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
        return drawn < 0 ? "its references (<use>, url(#id)) go round in a loop, or nest too deep"
            : drawn > MaxDrawnElements ? $"its references (<use>, url(#id)) expand to more than {MaxDrawnElements} elements" : null;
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
                element.Refers.Add(value.Trim()[1..]);
            }
            // Were one id on two elements, the reader might expand another than the one counted here.
            else if (name == "id" && !ids.TryAdd(value, element)) return $"the id \"{Shorten(value)}\" is given to two elements";
            else if (name.StartsWith("on", StringComparison.OrdinalIgnoreCase)) return $"<{element.Name}> has an event handler ({name}), which art may not use";
            if (StyleProblem(value, element.Refers) is { } problem) return $"<{element.Name}> {name}: {problem}";
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
        return null;
    }

    /// <summary>
    /// A style sheet or an attribute may point only inside the document: <c>url(#id)</c>, no imports. Each such
    /// reference is noted for counting what it expands to.
    /// </summary>
    private static string? StyleProblem(string text, List<string> refers)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "a style imports another file";
        // A CSS escape can spell "url" so that no plain search finds it; art has no use for one.
        if (text.Contains('\\')) return "it has a backslash, which could hide a CSS escape";
        foreach (Match url in UrlPattern().Matches(text))
        {
            var target = url.Groups[1].Value;
            if (!target.StartsWith('#')) return $"a style refers to url({Shorten(target)}); art may refer only to its own elements (#id)";
            refers.Add(target[1..]);
        }
        return null;
    }

    // Anything after "url(" that is not "#" is refused, whatever the spacing and quotes.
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
        foreach (var id in element.Refers)
        {
            if (!ids.TryGetValue(id, out var target)) continue;
            var n = Drawn(target, ids, depth + 1);
            if (n < 0) return -1;
            total += n;
        }
        element.Drawn = (int)Math.Min(total, MaxDrawnElements + 1);
        return element.Drawn;
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
