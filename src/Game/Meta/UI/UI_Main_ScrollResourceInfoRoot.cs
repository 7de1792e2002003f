using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The stream of resource gains on the main screen: its rows are its children; each new gain takes the next row
/// (wrapping), fades it in and pushes every row up one row height; rows reaching half the root's height fade out and
/// wait transparent one row below the bottom.
/// </summary>
public sealed class UI_Main_ScrollResourceInfoRoot : Component
{
    /// <summary>Text colour by resource id: entry min(id − 1, last).</summary>
    public List<Color> colors = new();
    public float tweenerDuration = 0.15f;
    public int currentUseIndex;
    public float rowHeight = 36f;
    public UIRect rect = null!;
    public List<UI_Main_ScrollResourceInfo> rows = new();
    public TweenRunner tweens = null!;

    /// <summary>Parks every row transparent below the bottom.</summary>
    public void Init(TweenRunner runner)
    {
        tweens = runner;
        rows.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var row = Transform.GetChild(i).GameObject.GetComponent<UI_Main_ScrollResourceInfo>();
            if (row == null) continue;
            rows.Add(row);
            Callbacks(row);
            Park(row);
        }
        currentUseIndex = 0;
    }

    /// <summary>Shows one gain as "name+amount"; ids of 0 or less are ignored.</summary>
    public void Show(int id, string text) => Show(id, text.AsSpan());

    /// <summary>Shows one gain from characters (copied into the row's label, no string made).</summary>
    public void Show(int id, ReadOnlySpan<char> text)
    {
        if (id <= 0 || rows.Count == 0) return;
        var half = rect.Size.Y * 0.5f;
        for (var i = 0; i < rows.Count; i++)
        {
            if (i == currentUseIndex) continue;
            var row = rows[i];
            if (row.Alpha <= 0f && !row.moveTween.IsActive) continue; // parked
            var y = row.rect.AnchoredPosition.Y + rowHeight;
            MoveTo(row, y);
            if (y >= half) FadeOutAndPark(row);
        }
        var cur = rows[currentUseIndex];
        cur.fadeTween.Kill();
        cur.moveTween.Kill();
        cur.text.SetText(text);
        var colour = colors.Count > 0 ? colors[Math.Min(id - 1, colors.Count - 1)] : Color.White;
        cur.text.Color = new Color(colour.R, colour.G, colour.B, 0f);
        cur.rect.AnchoredPosition = new Vector2(0f, -rowHeight);
        MoveTo(cur, 0f);
        var target = colour;
        cur.fadeTween = tweens.To(0f, target.A, tweenerDuration, Callbacks(cur).alphaSetter!, cur);
        currentUseIndex = (currentUseIndex + 1) % rows.Count;
    }

    /// <summary>Fades every visible row out.</summary>
    public void HideAll()
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Alpha > 0f) FadeOutAndPark(rows[i]);
        }
    }

    private void MoveTo(UI_Main_ScrollResourceInfo row, float y)
    {
        row.moveTween.Kill();
        var from = row.rect.AnchoredPosition;
        row.moveTween = tweens.To(from, new Vector2(from.X, y), tweenerDuration, Callbacks(row).positionSetter!, row);
    }

    private void FadeOutAndPark(UI_Main_ScrollResourceInfo row)
    {
        row.fadeTween.Kill();
        row.fadeTween = tweens.To(row.Alpha, 0f, tweenerDuration, Callbacks(row).alphaSetter!, row)
            .OnComplete(row.parkWhenFaded!);
    }

    // Rows added after Init get theirs on first use.
    private UI_Main_ScrollResourceInfo Callbacks(UI_Main_ScrollResourceInfo row)
    {
        if (row.parkWhenFaded == null) MakeCallbacks(row);
        return row;
    }

    // Apart from Callbacks: a lambda's captured row would cost an allocation on every call of the method holding it.
    private void MakeCallbacks(UI_Main_ScrollResourceInfo row)
    {
        row.alphaSetter ??= row.SetAlpha;
        row.positionSetter ??= p => row.rect.AnchoredPosition = p;
        row.parkWhenFaded ??= () =>
        {
            row.moveTween.Kill();
            Park(row);
        };
    }

    private void Park(UI_Main_ScrollResourceInfo row)
    {
        row.SetAlpha(0f);
        row.rect.AnchoredPosition = new Vector2(0f, -rowHeight);
    }
}
