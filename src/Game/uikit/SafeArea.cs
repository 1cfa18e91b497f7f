/*
 * Turns the screen's safe area into anchor fractions for the panel on the same entity. Start finds
 * the panel and calls Refresh, which runs Apply only when the area, size or orientation differs
 * from the stored values. Refresh needs the panel that Start sets.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillonProtoUI.Core;

/// <summary>Fits a panel's anchors to the screen's safe area, once, on its first frame.</summary>
public class SafeArea : Component
{
    public bool ignoreHorizontal;
    public bool ignoreVertical;
    public RectTransform? _panel;
    public Rect _lastSafeArea;
    public Vector2 _lastScreenSize;
    public bool _lastOrientationPortrait;

    protected override void Start()
    {
        _panel = GetComponent<RectTransform>();
        if (_panel is null)
        {
            Log.Error($"Cannot apply the safe area: '{Entity.Name}' has no UI rectangle.");
            Destroy(Entity);
            return;
        }
        Refresh();
    }

    public void Refresh()
    {
        var area = Screen.SafeArea;
        var size = new Vector2(Input.ScreenWidth, Input.ScreenHeight);
        var portrait = size.Y >= size.X;
        if (area != _lastSafeArea || size != _lastScreenSize || portrait != _lastOrientationPortrait)
        {
            _lastScreenSize = size;
            _lastOrientationPortrait = portrait;
            Apply(area);
        }
    }

    private void Apply(Rect r)
    {
        // Stored before the ignore flags alter r, so Refresh compares unmodified areas.
        _lastSafeArea = r;
        var w = _lastScreenSize.X;
        var h = _lastScreenSize.Y;
        if (ignoreHorizontal)
        {
            r = new Rect(0, r.y, w, r.Height);
        }
        if (ignoreVertical)
        {
            r = new Rect(r.x, 0, r.Width, h);
        }
        // On a 1000 by 2000 screen, an area with y 100 and height 1800 gives vertical anchors 0.05
        // and 0.95.
        _panel!.AnchorMin = new Vector2(r.x / w, r.y / h);
        _panel.AnchorMax = new Vector2((r.x + r.Width) / w, (r.y + r.Height) / h);
    }
}
