using System.Xml;

namespace Groundwork.Platform;

/// <summary>A document that could not be read: not well formed, too large, or using an entity it never may.</summary>
public sealed class XmlFeedException : Exception
{
    public XmlFeedException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// A read-only XML document with selection by simple paths ("games/game" from the document, "promoText" from an
/// element) and attributes by name. Names match case-sensitively. Documents from outside are untrusted: a
/// DOCTYPE is read past and its DTD ignored, so the entities it declares are never expanded (a reference to one is
/// an error), nothing external is fetched and the size is capped. The predefined entities and character
/// references resolve as usual.
/// </summary>
public sealed class XmlFeed
{
    public const long DefaultMaxCharacters = 1_000_000;

    private readonly XmlDocument document;

    private XmlFeed(XmlDocument document) => this.document = document;

    /// <summary>Reads the bytes, letting the XML declaration name the encoding.</summary>
    public static XmlFeed Parse(byte[] bytes, long maxCharacters = DefaultMaxCharacters)
    {
        return Load(() => XmlReader.Create(new MemoryStream(bytes, false), Settings(maxCharacters)));
    }

    public static XmlFeed Parse(string text, long maxCharacters = DefaultMaxCharacters)
    {
        return Load(() => XmlReader.Create(new StringReader(text), Settings(maxCharacters)));
    }

    private static XmlReaderSettings Settings(long maxCharacters) => new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersInDocument = maxCharacters,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    private static XmlFeed Load(Func<XmlReader> open)
    {
        try
        {
            using (XmlReader reader = open())
            {
                var doc = new XmlDocument { XmlResolver = null };
                doc.Load(reader);
                return new XmlFeed(doc);
            }
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException)
        {
            throw new XmlFeedException(e.Message, e);
        }
    }

    public XmlFeedElement? Root => document.DocumentElement is { } e ? new XmlFeedElement(e) : null;

    /// <summary>Elements at a path from the document: the first segment names the root element.</summary>
    public List<XmlFeedElement> Select(string path)
    {
        var results = new List<XmlFeedElement>();
        string[] segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        XmlElement? root = document.DocumentElement;
        if (segments.Length == 0 || root == null || root.Name != segments[0])
            return results;
        XmlFeedElement.Collect(root, segments, 1, results);
        return results;
    }
}

/// <summary>One element of an <see cref="XmlFeed"/>.</summary>
public readonly struct XmlFeedElement
{
    private readonly XmlElement element;

    internal XmlFeedElement(XmlElement element) => this.element = element;

    public string Name => element.Name;

    /// <summary>All text inside the element, entities and character references resolved.</summary>
    public string Text => element.InnerText;

    /// <summary>The attribute's value, or null when the element does not carry it.</summary>
    public string? Attribute(string name) => element.GetAttributeNode(name)?.Value;

    /// <summary>Elements at a path relative to this one.</summary>
    public List<XmlFeedElement> Select(string path)
    {
        var results = new List<XmlFeedElement>();
        Collect(element, path.Split('/', StringSplitOptions.RemoveEmptyEntries), 0, results);
        return results;
    }

    /// <summary>The first element at the path, or null.</summary>
    public XmlFeedElement? SelectFirst(string path)
    {
        List<XmlFeedElement> all = Select(path);
        return all.Count > 0 ? all[0] : null;
    }

    internal static void Collect(XmlElement at, string[] segments, int index, List<XmlFeedElement> results)
    {
        if (index == segments.Length)
        {
            results.Add(new XmlFeedElement(at));
            return;
        }
        foreach (XmlNode child in at.ChildNodes)
            if (child is XmlElement e && e.Name == segments[index])
                Collect(e, segments, index + 1, results);
    }
}
