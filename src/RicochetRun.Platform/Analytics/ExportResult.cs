namespace RicochetRun.Platform.Analytics;

/// <summary>
/// What a collector said to one batch. <see cref="Accepted"/> is true only for a success status; the rows of
/// a batch that was not accepted stay unexported and go again later.
/// </summary>
public readonly record struct ExportResult(bool Accepted, int? StatusCode, string? Error, long Rejected)
{
    public override string ToString() => Accepted
        ? (Rejected > 0 ? $"accepted, {Rejected} rejected" : "accepted")
        : StatusCode is int code ? $"HTTP {code}" : Error ?? "failed";
}
