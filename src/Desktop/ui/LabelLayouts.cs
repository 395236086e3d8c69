using CamberCity.Platform.UI;

namespace CamberCity.Desktop.UI;

/// <summary>
/// The painter's laid-out text, one layout per label, kept for as long as the label lives. A scene's labels are
/// laid out while it waits behind its hold (<see cref="Prepare"/>), shown or hidden, set or still empty: a panel
/// that goes up later (a zone's start panel, the win panel) then makes nothing new on its first frame, and a label
/// whose text changes afterwards is laid out again into the room it already has.
/// </summary>
public sealed class LabelLayouts
{
    /// <summary>
    /// Glyphs' and lines' room made for every prepared label, beyond what its text needs now: most texts set
    /// later (a mission's name, a reward, a best time) fit in it. A longer one grows the layout once, at its first
    /// showing, and keeps the room from then on.
    /// </summary>
    public const int ReservedGlyphs = 48;
    public const int ReservedLines = 4;

    private readonly Dictionary<Label, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<TextLayout> _spare = new();
    private readonly List<Label> _forget = new();

    public int Count => _layouts.Count;

    public bool Contains(Label label) => _layouts.ContainsKey(label);

    /// <summary>
    /// Makes the label's layout with room for its text and for a later one, and lays out its text as it stands
    /// (tagged text is parsed then too), so its first frame on screen only draws.
    /// </summary>
    public void Prepare(Label label, FontAtlas atlas, float width, float height)
    {
        Get(label).Reserve(Math.Max(ReservedGlyphs, 2 * label.TextSpan.Length), ReservedLines);
        if (label.TextSpan.Length > 0) Layout(label, atlas, width, height);
    }

    /// <summary>The label's layout for this frame, laid out again only when its text, colour, atlas or box changed.</summary>
    public TextLayout Layout(Label label, FontAtlas atlas, float width, float height)
    {
        var layout = Get(label);
        if (!layout.Matches(label, label.Color, atlas, label.Bold, width, height, label.Align))
            layout.Build(label, label.Color, atlas, label.Bold, width, height, label.Align);
        return layout;
    }

    private TextLayout Get(Label label)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = _spare.Count > 0 ? _spare.Pop() : new TextLayout();
            _layouts[label] = layout;
        }
        return layout;
    }

    /// <summary>
    /// Lets go of the layouts of labels that were destroyed (with their scene, or a list's rows made again). A
    /// label is a way back to its whole scene (object, parents, every component), so one kept here held an old city
    /// in memory. Live labels keep theirs however long they stay hidden: that is what a prepared panel relies on.
    /// </summary>
    public void ForgetDestroyed()
    {
        _forget.Clear();
        foreach (var kv in _layouts)
            if (kv.Key.IsDestroyed) _forget.Add(kv.Key);
        foreach (var l in _forget)
            if (_layouts.Remove(l, out var layout) && _spare.Count < 64) _spare.Push(layout.Forget());
        _forget.Clear();
    }

    public void Clear()
    {
        _layouts.Clear();
        _spare.Clear();
    }
}
