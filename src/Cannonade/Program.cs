using System.Numerics;
using Cannonade.AdClient;
using Cannonade.CommandLine;
using Cannonade.Engine.Loading;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;
using Cannonade.Window;

var defaultScene = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");
try
{
    var options = HostOptions.Parse(args, defaultScene, flag => flag == "--ad-settings" || SimulatedNetworkSettings.IsFlag(flag));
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

    var screenSize = new Vector2(options.Width, options.Height);
    var input = options.InputPath is null
        ? InputScript.Empty(screenSize / 2f)
        : InputScript.Load(options.InputPath, screenSize / 2f);
    using var session = GameSession.Start(options.ScenePath, screenSize, logToConsole: true, adSettings, keepAnalytics: !options.Headless);
    using var trace = options.TracePath is null ? null : new TraceWriter(OpenTrace(options.TracePath), options.TracePath);
    if (options.Headless)
    {
        new HeadlessRunner(session, input, trace).Run(options.Frames!.Value);
    }
    else
    {
        WindowHost.Run(session, options, input, trace);
    }

    return 0;
}
catch (UsageException exception)
{
    Console.Error.WriteLine($"error: {exception.Message}");
    return 2;
}
catch (AdSettingsException exception)
{
    Console.Error.WriteLine($"error: {exception.Message}");
    return 2;
}
catch (SceneLoadException exception)
{
    Console.Error.WriteLine($"error: {exception.Message}");
    return 3;
}
catch (Cannonade.Engine.Scenes.LiveObjectLimitException exception)
{
    Console.Error.WriteLine($"error: {exception.Message}");
    return 3;
}

static FileStream OpenTrace(string path)
{
    try
    {
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }
    catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
    {
        throw new UsageException($"{path}: cannot write the trace ({exception.Message})");
    }
}
