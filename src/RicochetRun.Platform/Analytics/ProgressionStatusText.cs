namespace RicochetRun.Platform.Analytics;

/// <summary>The text form of <see cref="ProgressionStatus"/> used in the store, the report and the export.</summary>
public static class ProgressionStatusText
{
    public static string ToText(this ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        ProgressionStatus.Restart => "restart",
        ProgressionStatus.Skip => "skip",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status."),
    };

    public static ProgressionStatus Parse(string text) => text switch
    {
        "start" => ProgressionStatus.Start,
        "complete" => ProgressionStatus.Complete,
        "fail" => ProgressionStatus.Fail,
        "restart" => ProgressionStatus.Restart,
        "skip" => ProgressionStatus.Skip,
        _ => throw new FormatException($"'{text}' is not a progression status."),
    };

    /// <summary>The statuses the SDK's progression event takes; the others are the store's own.</summary>
    public static bool IsSdkStatus(this ProgressionStatus status) =>
        status is ProgressionStatus.Start or ProgressionStatus.Complete or ProgressionStatus.Fail;
}
