using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.World;

/// <summary>
/// A calendar page: the header joins the first day cell's name, the month's name and the year; every
/// text comes from the authored page.
/// </summary>
public sealed class CalenderManager : Component
{
    public const string Year = "2024";

    public string MountName = "";
    public DateCalender[] dateCalenders = Array.Empty<DateCalender>();
    public UiLabel? MountAndYearsTxt;

    string _firstName = "", _month = "";

    protected override void OnFrame()
    {
        if (MountAndYearsTxt == null || dateCalenders.Length == 0 || dateCalenders[0] == null) return;
        var first = dateCalenders[0].Owner.Name;
        // the header is joined again only when one of its parts changed
        if (ReferenceEquals(first, _firstName) && ReferenceEquals(MountName, _month) && MountAndYearsTxt.Text.Length > 0) return;
        _firstName = first;
        _month = MountName;
        MountAndYearsTxt.Text = first + " / " + MountName + " / " + Year;
    }
}

/// <summary>One day cell: shows its own object's name, and a highlight that content switches on and off.</summary>
public sealed class DateCalender : Component
{
    public UiLabel? Date;
    public UiImage? image;

    protected override void OnFrame()
    {
        if (Date != null && !ReferenceEquals(Date.Text, Owner.Name)) Date.Text = Owner.Name;
    }

    public void Selected()
    {
        if (image != null) image.Enabled = true;
    }

    public void Deselect()
    {
        if (image != null) image.Enabled = false;
    }
}
