using System.Numerics;
using System.Text;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>One fault of a laid-out screen: what is wrong, the element's path from its canvas, and the figures.</summary>
public readonly record struct LayoutBreach(string kind, string path, string detail)
{
    public override string ToString() => $"{kind} {path}: {detail}";
}

/// <summary>What a layout audit holds a screen to.</summary>
public sealed record LayoutRules
{
    /// <summary>A screen band (pixels from the bottom left) that nothing but its own canvas may cover, such as a banner advert.</summary>
    public Rect? reserved { get; init; }
    /// <summary>Canvases whose elements the reserved band belongs to (the banner's own).</summary>
    public Func<Canvas, bool>? ownsReserved { get; init; }
    /// <summary>The smallest text height in screen pixels, or 0 to skip the check.</summary>
    public float minTextPixels { get; init; }
    /// <summary>True for a text that is a lookup key shown raw instead of its words.</summary>
    public Func<string, bool>? isRawKey { get; init; }
}

/// <summary>
/// Checks the screen as it stands: every visible text and every control the pointer can reach
/// inside the view, reachable controls not on top of each other, nothing but the banner over the
/// banner's band, no text too small to read, no lookup key shown raw. It measures what is laid out
/// this frame, so a screen is audited by reaching it and calling <see cref="Check"/>. A control over
/// the whole view (a tap-anywhere zone) is a backdrop and is not held to the rules of controls.
/// </summary>
public static class LayoutAudit
{
    // Half a pixel of slack: edges that meet exactly are not a fault.
    private const float Slack = 0.5f;

    public static List<LayoutBreach> Check(LayoutRules rules)
    {
        var found = new List<LayoutBreach>();
        var reachable = new List<(string path, Rect screen, Transform t)>();
        var canvases = Runtime.Current.Rendering.canvases;
        var view = new Rect(0f, 0f, Screen.width, Screen.height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace) continue;
            bool ownsBand = rules.ownsReserved?.Invoke(canvas) ?? false;
            var rt = RectTransform.Of(canvas.gameObject);
            rt.ComputeLayout(out var rect, out var m);
            Walk(canvas.transform, rect, m, 1f, canvas.name, canvas.scaleFactor, ownsBand, view, view, rules, found, reachable);
        }
        for (int a = 0; a < reachable.Count; a++)
            for (int b = a + 1; b < reachable.Count; b++)
            {
                // A control inside another (a volume slider on its switch) takes the press where it sits, by design.
                if (reachable[b].t.IsChildOf(reachable[a].t) || reachable[a].t.IsChildOf(reachable[b].t)) continue;
                var overlap = reachable[a].screen.Intersect(reachable[b].screen);
                if (overlap.width > Slack && overlap.height > Slack)
                    found.Add(new LayoutBreach("overlap", reachable[a].path, $"covers {reachable[b].path} by {overlap.width:0}x{overlap.height:0} px"));
            }
        return found;
    }

    private static void Walk(Transform t, in Rect rect, in Matrix3x2 m, float alpha, string path, float scale, bool ownsBand,
        Rect view, Rect clip, LayoutRules rules, List<LayoutBreach> found, List<(string, Rect, Transform)> reachable)
    {
        var go = t.gameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (alpha <= 0.01f) return;

        var canvasRect = RectTransform.Bounds(rect, m);
        var screen = new Rect(canvasRect.x * scale, canvasRect.y * scale, canvasRect.width * scale, canvasRect.height * scale);
        if (go.GetComponent<Text>() is { enabled: true } text && !string.IsNullOrWhiteSpace(text.text) && text.color.a * alpha > 0.01f)
            CheckText(text, rect, screen, scale * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)), path, ownsBand, view, clip, rules, found);
        // A control over the whole view is a backdrop (a tap-anywhere zone): the others sit on it by design.
        // Inside a scroll view only the part its mask shows counts: the rest is scrolled away, not cut.
        var shown = clip != view ? screen.Intersect(clip) : screen;
        if (go.GetComponent<Selectable>() is { } control && control.IsInteractable() && shown.width > Slack && shown.height > Slack
            && !Covers(shown, view) && Reachable(control, shown))
        {
            screen = shown;
            if (!Inside(screen, view)) found.Add(new LayoutBreach("outside", path, $"control at {Describe(screen)} leaves the {view.width:0}x{view.height:0} view"));
            if (!ownsBand && OverReserved(screen, rules)) found.Add(new LayoutBreach("banner", path, $"control at {Describe(screen)} covers the banner's band"));
            reachable.Add((path, screen, t));
        }

        if (go.GetComponent<Mask>() is { enabled: true }) clip = clip.Intersect(screen);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.gameObject.activeSelf) continue;
            var crt = child.gameObject.GetComponent<RectTransform>();
            var childPath = path + "/" + child.gameObject.name;
            if (crt != null) { crt.LayoutIn(rect, m, out var cr, out var cm); Walk(child, cr, cm, alpha, childPath, scale, ownsBand, view, clip, rules, found, reachable); }
            else Walk(child, rect, m, alpha, childPath, scale, ownsBand, view, clip, rules, found, reachable);
        }
    }

    // pixelsPerUnit: the canvas's scale times any scale on the way down (a panel fitted to the view), as the renderer draws it.
    private static void CheckText(Text text, in Rect local, Rect screen, float scale, string path, bool ownsBand, Rect view, Rect clip, LayoutRules rules, List<LayoutBreach> found)
    {
        // Where the words actually sit: a wide box around a short word is not a fault, the word is.
        float size = DrawnSize(text, local);
        var inked = Inked(text, screen, size * scale);
        // A text scrolled out of its view's mask is not shown; a partly shown one is judged where it shows.
        if (clip != view)
        {
            var seen = inked.Intersect(clip);
            if (seen.width <= Slack || seen.height <= Slack) return;
            inked = seen;
        }
        if (!Inside(inked, view)) found.Add(new LayoutBreach("outside", path, $"\"{Short(text.text)}\" at {Describe(inked)} leaves the {view.width:0}x{view.height:0} view"));
        if (!ownsBand && OverReserved(inked, rules)) found.Add(new LayoutBreach("banner", path, $"\"{Short(text.text)}\" covers the banner's band"));
        if (rules.minTextPixels > 0f && size * scale < rules.minTextPixels - 0.05f)
            found.Add(new LayoutBreach("small", path, $"\"{Short(text.text)}\" is {size * scale:0.0} px high (at least {rules.minTextPixels:0})"));
        if (rules.isRawKey?.Invoke(text.text.Trim()) == true) found.Add(new LayoutBreach("raw key", path, $"shows \"{Short(text.text)}\""));
    }

    /// <summary>The font size a text is drawn at: its own, or for a best fit the largest in its range that fits its box.</summary>
    public static float DrawnSize(Text text, in Rect local)
    {
        if (!text.resizeTextForBestFit) return text.fontSize;
        var m = Text.measurer;
        int lo = Math.Max(1, text.resizeTextMinSize), hi = Math.Max(lo, text.resizeTextMaxSize);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, mid, local, m)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static bool Fits(Text text, int size, in Rect local, ITextMeasurer m)
    {
        float lineH = m.LineHeight(text.font, size);
        int lines = 0;
        foreach (var line in text.text.Split('\n'))
        {
            float w = m.MeasureWidth(line, text.font, size, text.fontStyle);
            if (text.horizontalOverflow == HorizontalWrapMode.Wrap) lines += Math.Max(1, (int)MathF.Ceiling(w / MathF.Max(1f, local.width)));
            else { if (w > local.width + Slack) return false; lines++; }
        }
        return lineH + (lines - 1) * lineH * text.lineSpacing <= local.height + Slack;
    }

    // The part of the text's box its lines cover, placed by its alignment.
    private static Rect Inked(Text text, Rect box, float pixelSize)
    {
        var m = Text.measurer;
        float width = 0f;
        int lines = 0;
        foreach (var line in text.text.Split('\n'))
        {
            float w = m.MeasureWidth(line, text.font, Math.Max(1, (int)MathF.Round(pixelSize)), text.fontStyle);
            if (text.horizontalOverflow == HorizontalWrapMode.Wrap && w > box.width) { lines += (int)MathF.Ceiling(w / MathF.Max(1f, box.width)); w = box.width; }
            else lines++;
            width = MathF.Max(width, w);
        }
        float lineH = m.LineHeight(text.font, Math.Max(1, (int)MathF.Round(pixelSize)));
        float height = lineH + (lines - 1) * lineH * text.lineSpacing;
        if (text.verticalOverflow == VerticalWrapMode.Truncate) height = MathF.Min(height, box.height);
        int anchor = (int)text.alignment, row = anchor / 3, col = anchor % 3;
        float x = col switch { 0 => box.x, 1 => box.x + (box.width - width) * 0.5f, _ => box.xMax - width };
        // Rows count from the top; screen y grows upwards.
        float y = row switch { 0 => box.yMax - height, 1 => box.y + (box.height - height) * 0.5f, _ => box.y };
        return new Rect(x, y, width, height);
    }

    // A control the pointer reaches at its middle: one under a dialog's backdrop is not on this screen.
    private static bool Reachable(Selectable control, Rect screen)
    {
        var hit = Runtime.Current.Events.Raycast(screen.center);
        return hit != null && (hit.gameObject == control.gameObject || hit.transform.IsChildOf(control.transform));
    }

    private static bool Covers(Rect r, Rect view) =>
        r.xMin <= view.xMin + Slack && r.yMin <= view.yMin + Slack && r.xMax >= view.xMax - Slack && r.yMax >= view.yMax - Slack;

    private static bool Inside(Rect r, Rect view) =>
        r.xMin >= view.xMin - Slack && r.yMin >= view.yMin - Slack && r.xMax <= view.xMax + Slack && r.yMax <= view.yMax + Slack;

    private static bool OverReserved(Rect r, LayoutRules rules)
    {
        if (rules.reserved is not { } band) return false;
        var o = r.Intersect(band);
        return o.width > Slack && o.height > Slack;
    }

    private static string Describe(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";

    private static string Short(string s)
    {
        var line = s.Replace('\n', ' ');
        return line.Length <= 32 ? line : line[..31] + "…";
    }

    /// <summary>The audit's lines for a log or a test message, one breach a line under a heading.</summary>
    public static string Format(string heading, IReadOnlyList<LayoutBreach> breaches)
    {
        var sb = new StringBuilder();
        foreach (var b in breaches) sb.Append(heading).Append(": ").Append(b).Append('\n');
        return sb.ToString();
    }
}
