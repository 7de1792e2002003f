using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Online.UI;

/// <summary>The mail list: a recycling scroll view of <see cref="EmailConfig"/>, one <see cref="UI_Email_Cell"/> per row in view.</summary>
public sealed class UI_Email_ScrollView : Behaviour
{
    public const float CellHeight = 96f;

    public UIRecycleList list = null!;
    public readonly List<EmailConfig> emails = new();

    /// <summary>Shows <paramref name="mails"/> in order.</summary>
    public void SetData(IEnumerable<EmailConfig> mails)
    {
        emails.Clear();
        emails.AddRange(mails);
        list.SetItemCount(emails.Count);
    }

    /// <summary>The live cell of row <paramref name="index"/>, if it is in view.</summary>
    public UI_Email_Cell? CellAt(int index) =>
        list.TryGetCell(index, out var rect) ? rect.GameObject.GetComponent<UI_Email_Cell>() : null;

    public static UI_Email_ScrollView Build(UIFactory f, UIRect parent, Vector2 size)
    {
        UI_Email_ScrollView? view = null;
        var list = f.CreateRecycleList(parent, "EmailScrollView", size, CellHeight,
            content => UI_Email_Cell.Build(f, content),
            (cell, index) =>
            {
                if (view == null || index >= view.emails.Count) return;
                cell.GameObject.GetComponent<UI_Email_Cell>()!.UpdateInfo(view.emails[index]);
            }, spacing: f.Style.Spacing);
        list.CrossPadding = 4;
        list.PaddingStart = 4;
        list.PaddingEnd = 4;
        view = list.GameObject.AddComponent(new UI_Email_ScrollView { list = list });
        return view;
    }
}
