namespace Cannonade.Studio.Proving;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Studio.Editing;
using Cannonade.Studio.GraphView;
using Cannonade.Studio.Watching;
using Microsoft.Extensions.Logging;
using Raylib_cs;

/// <summary>
/// Proof while editing, over the editor's scene: the cannon's reach shaded (<see cref="ReachMap"/>),
/// the level's flags at the top left (and each new one in the warnings console), and P to prove
/// the level in the background (<see cref="BackgroundProof"/>) with a progress bar, then its winning
/// share and the winning first-shot aims as a green heat map (its lines also in the log). Reach and
/// flags are worked out again whenever the document's text changes, the reach in the background
/// (<see cref="BackgroundReach"/>), the last one shown until the new one is done; nothing is laid out
/// per frame otherwise. Main thread only.
/// </summary>
internal sealed class ProvePanel(IGraphCanvas canvas, LoadWarnings warnings, ILogger log, SceneDocument document, BackgroundProof proof, BackgroundReach reach) : IDisposable
{
    private const float TextSize = 18f;
    private const float DetailSize = 14f;
    private const float PanelWidth = 430f;
    private const float Margin = 10f;

    private static readonly Color ReachShade = new(70, 120, 255, 40);
    private static readonly Color Winning = new(40, 200, 70, 120);
    private static readonly Color StaleWinning = new(40, 200, 70, 45);
    private static readonly Color Backdrop = new(20, 24, 32, 220);
    private static readonly Color BarEmpty = new(70, 76, 90, 255);
    private static readonly Color BarFull = new(90, 200, 110, 255);
    private static readonly Color FlagText = new(255, 150, 120, 255);

    private readonly HashSet<string> posted = [];
    private readonly List<string> flagLines = [];
    private readonly List<string> wrapped = [];
    private List<BoxBounds> heat = [];
    private List<LevelFlag> flags = [];
    private string? seenText;
    private bool hasCannon;
    private string status = "P: prove the level on every core";
    private readonly List<string> details = [];
    private int statusDone = -1;
    private ProofState statusState;

    /// <summary>The level's flags as last worked out, Prove's included.</summary>
    public IReadOnlyList<LevelFlag> Flags => flags;

    /// <summary>The reach overlay behind the panel.</summary>
    public BackgroundReach Reach => reach;

    /// <summary>The proof behind the panel.</summary>
    public BackgroundProof Proof => proof;

    /// <summary>Reads P, then <see cref="Update"/>.</summary>
    public void ReadKeys(Scene scene, Vector2 screenSize) => Update(scene, screenSize, Raylib.IsKeyPressed(KeyboardKey.P));

    /// <summary>Follows the document's edits, starts a proof when <paramref name="prove"/>, and takes a finished one.</summary>
    public void Update(Scene scene, Vector2 screenSize, bool prove)
    {
        var edited = !ReferenceEquals(seenText, document.Text);
        if (edited)
        {
            seenText = document.Text;
            proof.NoteText(document.Text);
        }

        var cannonCame = !hasCannon && ReachMap.HasCannon(scene);
        if (edited || cannonCame)
        {
            hasCannon = ReachMap.HasCannon(scene);
            reach.Request(scene, screenSize);
        }

        reach.Poll();

        if (prove)
        {
            proof.Start(document.Text);
        }

        var finished = proof.Poll();
        if (finished && proof.Outcome is { } outcome && proof.State == ProofState.Proved)
        {
            heat = HeatMap.Strips(outcome.Aims, outcome.Wins, outcome.Grid);
            details.Clear();
            details.Add(outcome.Rate());
            details.Add(proof.KeptScripts.Count == 0 ? proof.Problem ?? "no winning script to keep" : $"kept in {Relative(Path.GetDirectoryName(proof.KeptScripts[0]) ?? ".")}: {string.Join(", ", proof.KeptScripts.Select(Path.GetFileName))}");
            // The panel's lines once in the log too, a record of each proof beside the level's other messages.
            log.LogInformation("{Level} proved: {Summary}; {Rate}; {Kept}", Relative(document.Path), outcome.Summary(), details[0], details[1]);
        }

        if (edited || cannonCame || prove || finished)
        {
            Reflag(scene, screenSize);
        }

        UpdateStatus();
    }

    /// <summary>Draws the reach, the heat map, the flags and the Prove panel on a screen of <paramref name="screenSize"/> virtual pixels.</summary>
    public void Draw(Vector2 screenSize)
    {
        var strips = reach.Strips;
        for (var i = 0; i < strips.Count; i++)
        {
            canvas.FillRectangle(strips[i], ReachShade);
        }

        if (proof.State is ProofState.Proved or ProofState.Stale)
        {
            var color = proof.State == ProofState.Proved ? Winning : StaleWinning;
            foreach (var strip in heat)
            {
                canvas.FillRectangle(strip, color);
            }
        }

        var left = screenSize.X - PanelWidth - Margin;
        var top = 90f;
        var shownDetails = proof.State is ProofState.Proved or ProofState.Stale ? details.Count : 0;
        canvas.FillRectangle(new BoxBounds(left, top, (int)PanelWidth, (int)(TextSize + 26f + (shownDetails * DetailSize * 1.3f))), Backdrop);
        canvas.Text(status, new Vector2(left + Margin, top + 6f), TextSize, Color.White);
        var bar = new BoxBounds(left + Margin, top + TextSize + 12f, (int)(PanelWidth - (2 * Margin)), 8);
        canvas.FillRectangle(bar, BarEmpty);
        canvas.FillRectangle(bar with { Width = MathF.Round(bar.Width * proof.Progress.Fraction) }, BarFull);
        for (var i = 0; i < shownDetails; i++)
        {
            canvas.Text(details[i], new Vector2(left + Margin, bar.Bottom + 4f + (i * DetailSize * 1.3f)), DetailSize, Color.White);
        }

        if (flagLines.Count > 0)
        {
            var lineHeight = TextSize + 4f;
            canvas.FillRectangle(new BoxBounds(0f, top, (int)(left - Margin), (int)((flagLines.Count * lineHeight) + 8f)), Backdrop);
            for (var i = 0; i < flagLines.Count; i++)
            {
                canvas.Text(flagLines[i], new Vector2(Margin, top + 4f + (i * lineHeight)), TextSize, FlagText);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        reach.Dispose();
        proof.Dispose();
    }

    private void Reflag(Scene scene, Vector2 screenSize)
    {
        flags = LevelFlags.Find(scene);
        if (proof is { State: ProofState.Proved, Outcome: { IsWinnable: false } outcome })
        {
            flags.Add(LevelFlags.CannotBeWon(scene, outcome.Grid, outcome.Shots));
        }

        // Wrapped once here, to the room left of the Prove panel, not each frame.
        flagLines.Clear();
        foreach (var flag in flags)
        {
            ReloadBanner.LayOut(flag.Message, screenSize.X - PanelWidth - (4 * Margin), text => canvas.TextWidth(text, TextSize), wrapped);
            flagLines.AddRange(wrapped);
        }

        foreach (var flag in flags)
        {
            // Each flag once in the console: it stays there as a log of what the level went through.
            if (posted.Add(flag.Message))
            {
                warnings.Add(LogLevel.Warning, $"{Relative(document.Path)}: {flag.Message}");
            }
        }
    }

    private void UpdateStatus()
    {
        var done = proof.Progress.Done;
        if (done == statusDone && proof.State == statusState)
        {
            return;
        }

        (statusDone, statusState) = (done, proof.State);
        status = proof.State switch
        {
            ProofState.Running => string.Create(CultureInfo.InvariantCulture, $"Proving: {done} of {proof.Progress.Planned} plays"),
            ProofState.Proved => proof.Outcome!.Summary(),
            ProofState.Stale => "edited since the proof: P proves it again",
            ProofState.Failed => $"Prove failed: {proof.Problem}",
            _ => status,
        };
    }

    private static string Relative(string path) => Path.GetRelativePath(Environment.CurrentDirectory, path);
}
