namespace RicochetRun.Platform.Analytics;

/// <summary>The text form of <see cref="ProgressionStatus"/> used in the store, the report and the export.</summary>
public static class ProgressionStatusText
{
    public static string ToText(this ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status."),
    };

    public static ProgressionStatus Parse(string text) => text switch
    {
        "start" => ProgressionStatus.Start,
        "complete" => ProgressionStatus.Complete,
        "fail" => ProgressionStatus.Fail,
        _ => throw new FormatException($"'{text}' is not a progression status."),
    };
}
