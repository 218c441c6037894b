namespace Cannonade.CommandLine;

using System.Numerics;
using Cannonade.AdClient;
using System.Reflection;
using Cannonade.Analytics.Sinks;
using Cannonade.Analytics.Uploading;
using Cannonade.Headless;
using Cannonade.Tracing;

/// <summary>
/// What a run is started from, read from the command line: the options, the ad network settings
/// and the input script. The host and the in-process test host both start runs through it, so a
/// check added here holds for both. Throws <see cref="UsageException"/> or
/// <see cref="AdSettingsException"/> for anything the user got wrong.
/// </summary>
internal sealed record Launch(HostOptions Options, SimulatedNetworkSettings AdSettings, InputScript Input)
{
    /// <summary>The virtual screen in pixels.</summary>
    public Vector2 ScreenSize => new(Options.Width, Options.Height);

    /// <summary>
    /// Where analytics and saved data are kept: <c>--data-dir</c> when given, the player's data
    /// folder in the window, and nowhere (memory) in a headless run without the flag, which never
    /// touches the player's data.
    /// </summary>
    public string? DataDirectory => Options.DataDirectory
        ?? (Options.Headless ? null : Path.GetDirectoryName(JsonLinesFileSink.DefaultFilePath()));

    /// <summary>
    /// Where analytics are uploaded, or null for nowhere: the collector from <c>--collector</c> or
    /// the build's <c>CollectorUrl</c> setting, with the write key from the build's
    /// <c>CollectorWriteKey</c> setting or the <see cref="UploadSettings.WriteKeyVariable"/>
    /// environment variable. Uploads need a data folder: the outbox is the analytics file.
    /// </summary>
    public UploadSettings? Upload(Func<string, string?> environment)
    {
        var url = Options.CollectorUrl ?? (BuildSetting("CollectorUrl") is { } built ? new Uri(built.EndsWith('/') ? built : built + "/") : null);
        if (url is null)
        {
            return null;
        }

        var key = BuildSetting("CollectorWriteKey") ?? environment(UploadSettings.WriteKeyVariable);
        if (string.IsNullOrWhiteSpace(key))
        {
            if (Options.CollectorUrl is not null)
            {
                throw new UsageException($"--collector needs the collector's write key in the {UploadSettings.WriteKeyVariable} environment variable");
            }

            return null;
        }

        if (Options.CollectorUrl is not null && DataDirectory is null)
        {
            throw new UsageException("--collector needs --data-dir DIR in a headless run: the analytics file there is the upload's outbox");
        }

        return new UploadSettings(url, key.Trim());
    }

    private static string? BuildSetting(string name) =>
        typeof(Launch).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(metadata => metadata.Key == name)?.Value is { Length: > 0 } value
            ? value
            : null;

    public static Launch FromArguments(IReadOnlyList<string> arguments, string defaultScene)
    {
        var options = HostOptions.Parse(arguments, defaultScene, flag => flag == "--ad-settings" || SimulatedNetworkSettings.IsFlag(flag));
        OutputFiles.Check(options);
        var adSettings = new SimulatedNetworkSettings();
        foreach (var (flag, value) in options.Extra)
        {
            try
            {
                adSettings = flag == "--ad-settings"
                    ? SimulatedNetworkSettings.Parse(ArgumentFile.ReadText(flag, value, "ad settings"), value)
                    : adSettings.WithFlag(flag, value);
            }
            catch (ArgumentException exception)
            {
                throw new UsageException(exception.Message);
            }
        }

        var screenCentre = new Vector2(options.Width, options.Height) / 2f;
        var input = options.InputPath is null ? InputScript.Empty(screenCentre) : InputScript.Load(options.InputPath, screenCentre);
        return new Launch(options, adSettings, input);
    }

    /// <summary>Opens the trace file, or returns null without <c>--trace</c>.</summary>
    public TraceWriter? OpenTrace()
    {
        if (Options.TracePath is not { } path)
        {
            return null;
        }

        try
        {
            // Unbuffered: every frame's line is in the file once the frame ends, so a killed run keeps its trace.
            return new TraceWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{path}: cannot write the trace ({exception.Message})");
        }
    }
}
