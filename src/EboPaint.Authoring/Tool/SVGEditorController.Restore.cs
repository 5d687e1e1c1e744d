using System.Collections;
using System.Xml;
using EboPaint.Authoring.Svg;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>Rewrites every SVG file of the working folder with the fills saved in its "origincolor" attributes.</summary>
    public void OnButtonRestoreSVGClicked()
    {
        string folder = ProcessFolderField;
        if (!Directory.Exists(folder))
        {
            Fail(folder, ToolTexts.FolderNotExist);
            return;
        }
        _startRoutine(AsyncRestoreSVGFolder(folder));
    }

    public IEnumerator AsyncRestoreSVGFolder(string folder)
    {
        yield return null;
        string[] files = Directory.GetFiles(folder, "*.svg", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        yield return null;
        foreach (string file in files) yield return AsyncRestoreSVGFile(file);
    }

    /// <summary>
    /// Parses the file, sets each shape's fill from its "origincolor" (empty when absent), drops that attribute
    /// and overwrites the file with the rebuilt tree.
    /// </summary>
    public IEnumerator AsyncRestoreSVGFile(string file)
    {
        yield return null;
        var result = ParseFile(file, renumber: true);
        if (result is null) yield break;
        if (!result.Success)
        {
            Fail(file, result.ErrorCode);
            yield break;
        }
        var root = result.svgNode!;
        foreach (var group in root.Childs)
        foreach (var shape in group.Childs)
        {
            shape.SetAttribute("fill", shape.GetAttributeValue("origincolor"));
            shape.RemoveAttribute("origincolor");
        }
        DeclareUsedPrefixes(root, file);
        int shapes = root.Childs.Sum(g => g.Childs.Count);
        if (TryWrite(file, SVGUtil.SerialSVGElement(root, "")))
            Finish(file, true, Plural(shapes, "shape") + " restored");
        else
            Finish(file, false, "could not be rewritten");
    }

    /// <summary>
    /// Shapes keep prefixed attributes such as "inkscape:label" whose prefixes were declared on elements that
    /// the rebuilt tree no longer has; the root declares them again so that the rewritten file stays XML.
    /// </summary>
    private static void DeclareUsedPrefixes(SVGElement root, string file)
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var group in root.Childs)
        foreach (var shape in group.Childs)
        foreach (var attribute in shape.Attributes)
        {
            int colon = attribute.Key.IndexOf(':');
            if (colon <= 0) continue;
            string prefix = attribute.Key[..colon];
            if (prefix is not ("xml" or "xmlns") && !shape.HasAttribute("xmlns:" + prefix)) used.Add(prefix);
        }
        if (used.Count == 0) return;
        XmlDocument document;
        try
        {
            document = SVGUtil.LoadXml(File.ReadAllText(file));
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return;
        }
        var declared = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XmlNode node in document.SelectNodes("//*")!)
        foreach (XmlAttribute attribute in node.Attributes!)
            if (attribute.Prefix == "xmlns") declared.TryAdd(attribute.LocalName, attribute.Value);
        foreach (string prefix in used)
            if (declared.TryGetValue(prefix, out string? uri)) root.SetAttribute("xmlns:" + prefix, uri);
    }
}
