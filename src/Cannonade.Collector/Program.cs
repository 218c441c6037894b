/*
 * Starts the web host in a fixed order and ends with an exit code when a step fails. The settings
 * are read first and the game keys next, because the Kestrel limit, the rate limiter and the store
 * factory set up afterwards capture them. The store is opened before the host begins to listen, so
 * no request meets one that is not initialised. Exit code 2 means unusable keys or an unknown
 * storage name, 3 a store that did not open, and 0 an ordinary shutdown.
 */
using System.Threading.RateLimiting;
using Cannonade.Collector.Configuration;
using Cannonade.Collector.Dashboard;
using Cannonade.Collector.Ingest;
using Cannonade.Collector.Keys;
using Cannonade.Collector.Storage;
using Microsoft.Extensions.Options;

// The collector: takes the games' analytics batches, keeps them in DuckDB or ClickHouse, and serves
// each game's dashboard. It keeps no state of its own, so any number can stand behind a load balancer.
var builder = WebApplication.CreateBuilder(args);
builder.Logging.ClearProviders();
builder.Logging.AddJsonConsole(json => json.IncludeScopes = false);
var options = builder.Configuration.GetSection(CollectorOptions.Section).Get<CollectorOptions>() ?? new CollectorOptions();
// Bound a second time for classes that take IOptions, such as IngestEndpoint; the copy above
// serves the code here, which needs it before the container exists.
builder.Services.Configure<CollectorOptions>(builder.Configuration.GetSection(CollectorOptions.Section));
// Counts bytes as sent, so the packed size for gzip. Going over it raises the
// BadHttpRequestException that IngestEndpoint answers with 413.
builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaximumRequestBytes);

GameKeys keys;
string? generatedKeys;
try
{
    (keys, generatedKeys) = GameKeys.Load(options);
}
catch (Exception exception) when (exception is InvalidOperationException or IOException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"error: {exception.Message}");
    return 2;
}

builder.Services.AddSingleton(keys);
builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddSingleton<HttpClient>(_ => new HttpClient { Timeout = TimeSpan.FromSeconds(10) });
builder.Services.AddSingleton<IEventStore>(services => options.Storage switch
{
    "clickhouse" => new ClickHouseEventStore(
        services.GetRequiredService<HttpClient>(),
        new Uri(options.ClickHouseUrl),
        options.ClickHouseDatabase,
        options.ClickHouseCluster,
        [.. options.ClickHouseShardUrls.Select(url => new Uri(url))]),
    _ => new DuckDbEventStore(options.DuckDbPath),
});
// A few writes at once: while some are stored, the next fill.
builder.Services.AddSingleton(services => new GroupedEventWriter(services.GetRequiredService<IEventStore>(), writers: options.StoreWriters));
builder.Services.AddSingleton<IngestEndpoint>();
builder.Services.AddRateLimiter(limiter =>
{
    limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    // One bucket per game: the partition is the game the write key opens, or one shared bucket for
    // requests without a valid key, so wrong keys cannot make buckets without end.
    limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
    {
        // A game id must start with a lower-case letter, so the bracketed names cannot collide
        // with one. Health checks and dashboard requests share '(reads)'.
        var game = context.Request.Path.StartsWithSegments("/v1/events")
            ? keys.GameForWriteKey(IngestEndpoint.BearerKey(context.Request)) ?? "(no valid key)"
            : "(reads)";
        // The factory runs when a key has no bucket yet. With a burst of 20 and 10 per second, 25
        // requests at once on a full bucket give 20 passes and 5 immediate refusals, as nothing
        // queues; a second later 10 more may pass.
        return RateLimitPartition.GetTokenBucketLimiter(game, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = options.RequestBurst,
            TokensPerPeriod = options.RequestsPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    });
});

if (options.Storage is not ("duckdb" or "clickhouse"))
{
    Console.Error.WriteLine($"error: Collector:Storage '{options.Storage}' is neither 'duckdb' nor 'clickhouse'.");
    return 2;
}

var app = builder.Build();
var store = app.Services.GetRequiredService<IEventStore>();
try
{
    await store.InitializeAsync(CancellationToken.None);
}
catch (Exception exception) when (exception is StorageUnavailableException or IOException or System.Data.Common.DbException)
{
    Console.Error.WriteLine($"error: the {options.Storage} store could not be opened: {exception.Message}");
    return 3;
}

if (generatedKeys is not null)
{
    app.Logger.LogWarning("No game is configured (Collector:Games); development keys for 'cannonade' are kept in {KeysFile}", generatedKeys);
}

// Sits ahead of the endpoints, so a request over its limit is refused before HandleAsync reads the
// body.
app.UseRateLimiter();
app.MapPost("/v1/events", (HttpContext context, IngestEndpoint endpoint) => endpoint.HandleAsync(context));
app.MapGet("/health", async (IEventStore events, CancellationToken cancellation) =>
    await events.IsHealthyAsync(cancellation)
        ? Results.Ok(new { status = "healthy", storage = options.Storage })
        : Results.Json(new { status = "storage down", storage = options.Storage }, statusCode: StatusCodes.Status503ServiceUnavailable));
DashboardEndpoints.Map(app);
app.Logger.LogInformation("Collector storing in {Storage} for {Games}", options.Storage, string.Join(", ", keys.GameIds));
await app.RunAsync();
return 0;
