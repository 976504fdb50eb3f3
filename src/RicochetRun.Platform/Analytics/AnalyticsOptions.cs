namespace RicochetRun.Platform.Analytics;

/// <summary>How <see cref="GameAnalytics"/> stores and exports. The defaults keep everything on this machine.</summary>
public sealed class AnalyticsOptions
{
    public const string EndpointVariable = "RICOCHET_ANALYTICS_ENDPOINT";

    /// <summary>Request headers for the collector, <c>name=value</c> pairs separated by commas (as OTLP exporters take them).</summary>
    public const string HeadersVariable = "RICOCHET_ANALYTICS_HEADERS";

    /// <summary>An OTLP/HTTP collector to export to; null (the default) means nothing leaves the machine.</summary>
    public string? Endpoint { get; init; }

    /// <summary>Headers sent with every export (an API key, a bearer token). Never written to the log.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// True: writes and exports run on the thread pool as events arrive, retried by a timer. False: nothing
    /// happens until <see cref="GameAnalytics.Pump"/> or <see cref="GameAnalytics.Flush"/> is called (tests, tools).
    /// </summary>
    public bool RunInBackground { get; init; } = true;

    public int ExportBatchSize { get; init; } = 100;

    /// <summary>The wait after a first failure; it doubles with each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan ExportTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The program's own version, as its <c>--version</c> prints it, recorded beside the SDK's fixed build version.
    /// By default the informational version of the program's entry assembly.
    /// </summary>
    public string? ProgramVersion { get; init; } = EntryAssemblyVersion();

    /// <summary>The informational version of the running program, which is what <c>--version</c> prints.</summary>
    public static string? EntryAssemblyVersion() =>
        System.Reflection.Assembly.GetEntryAssembly()?.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : null;

    /// <summary>The clock of event times and retry waits.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Options with the endpoint from the command line, else from <see cref="EndpointVariable"/>, and headers from <see cref="HeadersVariable"/>.</summary>
    public static AnalyticsOptions FromEnvironment(string? commandLineEndpoint = null, Func<string, string?>? environment = null, string? programVersion = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var endpoint = string.IsNullOrWhiteSpace(commandLineEndpoint) ? environment(EndpointVariable) : commandLineEndpoint;
        return new AnalyticsOptions
        {
            Endpoint = string.IsNullOrWhiteSpace(endpoint) ? null : endpoint.Trim(),
            Headers = ParseHeaders(environment(HeadersVariable)),
            ProgramVersion = programVersion ?? EntryAssemblyVersion(),
        };
    }

    /// <summary>Parses <c>name=value,name2=value2</c>; values may be percent-encoded. Malformed pairs are skipped.</summary>
    public static IReadOnlyDictionary<string, string> ParseHeaders(string? text)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (string.IsNullOrWhiteSpace(text)) return headers;
        foreach (var pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) continue;
            headers[pair[..eq].Trim()] = Uri.UnescapeDataString(pair[(eq + 1)..].Trim());
        }
        return headers;
    }
}
