/*
 * Serves the page and its script from resources built into the assembly, and the chart data as
 * JSON. Only the data route checks a key: it finds the game from the key, reads the days, then
 * runs the charts one after another against the store, answering 401, 400 or 503 when one of those
 * steps fails.
 */
using System.Globalization;
using Cannonade.Collector.Configuration;
using Cannonade.Collector.Ingest;
using Cannonade.Collector.Keys;
using Cannonade.Collector.Storage;
using Microsoft.Extensions.Options;

namespace Cannonade.Collector.Dashboard;

/// <summary>
/// The dashboard: <c>/dashboard</c> is a page with no data in it, which reads the read key from its
/// address's fragment (<c>/dashboard#key=KEY</c>, never sent to the server or its logs) and asks
/// <c>/dashboard/charts</c> for every chart's rows and query with the key as a bearer token.
/// </summary>
public static class DashboardEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/dashboard", () => Results.Text(Resource("dashboard.html"), "text/html; charset=utf-8"));
        app.MapGet("/dashboard/chart.umd.min.js", () => Results.Text(Resource("chart.umd.min.js"), "text/javascript; charset=utf-8"));
        app.MapGet("/dashboard/charts", ChartsAsync);
    }

    private static async Task<IResult> ChartsAsync(HttpContext context, GameKeys keys, IEventStore store, IOptions<CollectorOptions> options, TimeProvider clock)
    {
        // The game comes from the key alone, never from the address, so a read key opens no other
        // game's charts.
        var game = keys.GameForReadKey(IngestEndpoint.BearerKey(context.Request));
        if (game is null)
        {
            return Results.Json(new IngestEndpoint.IngestRefusal("the read key is missing or wrong", null), statusCode: StatusCodes.Status401Unauthorized);
        }

        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        // Read sets error whenever it returns null, which is why error! holds below. With only a
        // 'to' of 10 June, the range starts on 12 May, 30 days counting both ends.
        if (DashboardRange.Read(context.Request.Query["from"], context.Request.Query["to"], today, out var error) is not { } range)
        {
            return Results.Json(new IngestEndpoint.IngestRefusal(error!, null), statusCode: StatusCodes.Status400BadRequest);
        }

        var scope = new DashboardScope(game, range.From, range.To);
        var charts = new List<object>();
        try
        {
            foreach (var chart in DashboardCharts.All)
            {
                var sql = DashboardCharts.QueryFor(chart, store.Dialect, options.Value.ClickHouseDatabase);
                // A storage failure at any chart drops the rows already gathered and answers 503
                // for the whole request; a browser that leaves cancels the running query.
                var result = await store.QueryAsync(sql, scope, context.RequestAborted);
                charts.Add(new { chart.Id, chart.Title, chart.Kind, chart.Axes, Sql = sql, result.Columns, result.Rows });
            }
        }
        catch (StorageUnavailableException)
        {
            return Results.Json(new IngestEndpoint.IngestRefusal("the storage is down", null), statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        return Results.Json(new { game, from = range.From.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), to = range.To.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), charts });
    }

    private static string Resource(string name)
    {
        // The name must match the embedded resource exactly; a missing one shows up only when its
        // route is first requested.
        using var stream = typeof(DashboardEndpoints).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The collector was built without its resource '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
