using Microsoft.Extensions.Logging;
using MoonLeap.Engine;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;

namespace MoonLeap.Game;

/// <summary>
/// Sends the events to an OpenTelemetry collector as log records over OTLP (HTTP, protobuf), batched in the
/// background by the OpenTelemetry SDK: the event name is the record's event name and body, its parameters are
/// attributes of their kinds, and the user properties and the install id are resource attributes. A dead
/// endpoint only loses the batches sent to it.
/// </summary>
public sealed class AnalyticsCollector : IDisposable
{
    public const string InstallIdFile = "install-id";

    public const string LoggerName = "moonleap.analytics";

    /// <summary>How long one export may take before it is given up.</summary>
    private const int ExportTimeoutMs = 10_000;

    /// <summary>Batches leave every 2 s, so a short session still reaches the collector before it ends.</summary>
    private const int BatchDelayMs = 2_000;

    /// <summary>How long the end of a run waits for the last batch.</summary>
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(3);

    private static readonly Func<string, Exception?, string> s_format = static (name, _) => name;

    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;

    private AnalyticsCollector(ILoggerFactory factory)
    {
        _factory = factory;
        _logger = factory.CreateLogger(LoggerName);
    }

    /// <summary>The endpoint as the exporter wants it: a bare address gets the standard logs path.</summary>
    public static Uri LogsEndpoint(string endpoint)
    {
        var uri = new Uri(endpoint);
        return uri.AbsolutePath is "" or "/" ? new Uri(uri, "/v1/logs") : uri;
    }

    /// <summary>Makes the exporter; the install id is read from (or first written to) its file.</summary>
    public static AnalyticsCollector Create(string endpoint, string installIdPath, IReadOnlyList<KeyValuePair<string, string>> userProperties)
    {
        var attributes = new List<KeyValuePair<string, object>>(userProperties.Count + 1)
        {
            new("moonleap.install_id", InstallId(installIdPath)),
        };
        foreach (var (key, value) in userProperties)
        {
            attributes.Add(new("user." + key, value));
        }

        var resource = ResourceBuilder.CreateEmpty()
            .AddService("moonleap", serviceVersion: typeof(AnalyticsCollector).Assembly.GetName().Version?.ToString())
            .AddAttributes(attributes);
        var target = LogsEndpoint(endpoint);
        var factory = LoggerFactory.Create(builder => builder
            .SetMinimumLevel(LogLevel.Information)
            .AddOpenTelemetry(options =>
            {
                options.SetResourceBuilder(resource);
                options.IncludeFormattedMessage = true;
                options.ParseStateValues = true;
                options.AddOtlpExporter((exporter, processor) =>
                {
                    exporter.Endpoint = target;
                    exporter.Protocol = OtlpExportProtocol.HttpProtobuf;
                    exporter.TimeoutMilliseconds = ExportTimeoutMs;
                    processor.BatchExportProcessorOptions.ScheduledDelayMilliseconds = BatchDelayMs;
                    processor.BatchExportProcessorOptions.ExporterTimeoutMilliseconds = ExportTimeoutMs;
                });
            }));
        return new AnalyticsCollector(factory);
    }

    public void Emit(AnalyticsRecord record)
    {
        var state = new List<KeyValuePair<string, object?>>(record.Parameters.Length);
        foreach (var p in record.Parameters)
        {
            object? value = p.Kind switch
            {
                ParameterKind.Int => (int)p.Number,
                ParameterKind.Long => p.Number,
                _ => p.Text,
            };
            state.Add(new(p.Name, value));
        }

        _logger.Log(LogLevel.Information, new EventId(0, record.Event), state, null, (_, e) => s_format(record.Event!, e));
    }

    public void Dispose()
    {
        // The last batch goes out on the SDK's thread; a dead endpoint cannot hold the end of the run longer than this.
        var done = Task.Run(_factory.Dispose);
        if (!done.Wait(ShutdownWait))
        {
            Log.Warning("analytics: the collector did not take the last events in time");
        }
    }

    private static string InstallId(string path) =>
        PrivateFile.ReadOrMake(path, 16, ReadInstallId, static reason => $"analytics: the install id cannot be kept ({reason}); this run sends a new one");

    // A file that is there but cannot be read is not replaced: the run sends a new id and warns.
    private static string? ReadInstallId(string path)
    {
        if (SafeFile.KindOf(path) == FileKind.Regular && new FileInfo(path).Length <= 64)
        {
            var text = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, 64)).Trim();
            if (text.Length == 32)
            {
                return text;
            }
        }

        return null;
    }
}
