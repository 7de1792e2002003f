namespace Liyuan.Game.Data;

/// <summary>One gain of a resource, queued for the main screen's gain stream.</summary>
public record struct ResouceFeedbackData
{
    /// <summary>Resource id.</summary>
    public int id;

    /// <summary>Amount gained.</summary>
    public long amont;

    /// <summary>Creates a gain record.</summary>
    public ResouceFeedbackData(int id, long amont)
    {
        this.id = id;
        this.amont = amont;
    }
}
