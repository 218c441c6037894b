namespace Cannonade.Feedback;

using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Game.Cannon;
using Cannonade.Game.Destruction;
using Cannonade.Game.Levels;
using Cannonade.Game.Ui;
using Cannonade.Tracing;

/// <summary>
/// Turns what the simulation did in a frame into sound cues and effect spawns: the physics world's
/// contact impacts and launches, targets going down, the level's end and button clicks (a press and
/// its release in the same frame included). It runs after the game loop and before the trace line,
/// in the window and headless alike, and writes what it starts to the trace. It only reads the
/// simulation, so a run's objects and other events are the same without it. Allocates nothing per frame in steady state (the trace records of what it starts
/// are made only when something starts). Main thread only.
/// </summary>
internal sealed class FeedbackDirector
{
    private const int MaximumCues = 16;
    private const int MaximumSpawns = 32;

    private readonly TraceEvents events;
    private readonly Func<bool> soundOn;
    private readonly Func<bool> musicOn;
    private readonly List<TraceEvent> frameEvents = new(64);
    private readonly SoundCue[] cues = new SoundCue[MaximumCues];
    private readonly EffectSpawn[] spawns = new EffectSpawn[MaximumSpawns];
    private readonly FeedbackSettings defaults = new();
    private readonly WorldLook defaultLook = new();
    private readonly SceneComponents<Button> buttons = new();
    private readonly SceneComponents<CannonScript> cannons = new();
    private long impactsRead;
    private long launchesRead;
    private int cueCount;
    private int spawnCount;
    private Button? pressedButton;

    /// <summary>Writes what it starts to <paramref name="events"/>; plays sounds and music only while the switches say so.</summary>
    public FeedbackDirector(TraceEvents events, Func<bool> soundOn, Func<bool> musicOn)
    {
        this.events = events;
        this.soundOn = soundOn;
        this.musicOn = musicOn;
        Settings = defaults;
    }

    /// <summary>The sounds to play for the last frame.</summary>
    public ReadOnlySpan<SoundCue> Cues => cues.AsSpan(0, cueCount);

    /// <summary>The effects to start for the last frame.</summary>
    public ReadOnlySpan<EffectSpawn> Spawns => spawns.AsSpan(0, spawnCount);

    /// <summary>The music loop that should be playing (<see cref="SoundNames"/>).</summary>
    public string Music { get; private set; } = SoundNames.NoMusic;

    /// <summary>The scene's feedback settings, or the defaults when it has none.</summary>
    public FeedbackSettings Settings { get; private set; }

    /// <summary>The scene's world look (its backdrop and music), or the first world's when it has none.</summary>
    public WorldLook Look { get; private set; } = new();

    /// <summary>Whether the level was won this frame: the hit that downed the last target (the window slows the moment).</summary>
    public bool Won { get; private set; }

    /// <summary>Reads the frame just run in <paramref name="scene"/> and starts its sounds and effects.</summary>
    public void Update(Scene scene)
    {
        cueCount = 0;
        spawnCount = 0;
        Won = false;
        var isLevel = ReadScene(scene);
        var settings = Settings;
        ReadLaunches(scene.Physics.Launches);
        ReadImpacts(scene.Physics.Impacts, settings);
        ReadEvents();
        var music = !musicOn() ? SoundNames.NoMusic : isLevel ? SoundNames.Of(Look.Music) : SoundNames.MenuMusic;
        if (!ReferenceEquals(music, Music))
        {
            Music = music;
            events.Add(new MusicTrace(music));
        }
    }

    // The buttons and cannons alone, from lists gathered again only when objects join or leave:
    // whether this is a level (see GameMusic), and button clicks.
    private bool ReadScene(Scene scene)
    {
        var isLevel = GameMusic.MarksLevel(cannons.In(scene));
        var pressedNow = (Button?)null;
        var sceneButtons = buttons.In(scene);
        for (var i = 0; i < sceneButtons.Count; i++)
        {
            var button = sceneButtons[i];
            var owner = button.SceneObject;
            if (button.IsPressed && owner.IsActive && !owner.IsDestroyed)
            {
                pressedNow = button;
            }
        }

        // A button let go while still pressed in the last frame was clicked (or dragged off: still a press sound).
        // Only a button claims the pointer, so a claim with no button pressed before or after is a
        // press and its release in this one frame: a click too.
        var releasedNow = pressedButton is not null && !ReferenceEquals(pressedButton, pressedNow);
        var clickedWithinFrame = pressedButton is null && pressedNow is null && scene.Input.IsClaimed;
        if (releasedNow || clickedWithinFrame)
        {
            Play(SoundNames.Click, 0.6f);
        }

        pressedButton = pressedNow;
        Settings = scene.FindSceneSettings<FeedbackSettings>() ?? defaults;
        Look = scene.FindSceneSettings<WorldLook>() ?? defaultLook;
        return isLevel;
    }

    private void ReadLaunches(EventRing<Launch> launches)
    {
        for (var number = Math.Max(launchesRead, launches.Oldest); number < launches.Count; number++)
        {
            var launch = launches[number];
            Play(SoundNames.Launch, 0.9f);
            Spawn(EffectKind.Launch, launch.Point, 1f);
        }

        launchesRead = launches.Count;
    }

    private void ReadImpacts(EventRing<ContactImpact> impacts, FeedbackSettings settings)
    {
        var strongest = 0f;
        var strongestIndex = -1L;
        for (var number = Math.Max(impactsRead, impacts.Oldest); number < impacts.Count; number++)
        {
            var impact = impacts[number];
            if (impact.Speed >= settings.HitSpeed && impact.Speed > strongest)
            {
                strongest = impact.Speed;
                strongestIndex = number;
            }

            if (impact.Speed >= settings.HitSpeed && settings.ParticleCount > 0)
            {
                Spawn(EffectKind.Sparks, impact.Point, Strength(impact.Speed, settings));
            }
        }

        impactsRead = impacts.Count;
        if (strongestIndex < 0)
        {
            return;
        }

        // One hit sound a frame, as loud as the hardest hit: a pile of blocks settling is not a drum roll.
        var hardest = impacts[strongestIndex];
        Play(SoundNames.Hit, Strength(hardest.Speed, settings));
        if (hardest.Speed >= settings.ShakeSpeed && settings.ShakePixels > 0f)
        {
            Spawn(EffectKind.Shake, hardest.Point, Strength(hardest.Speed, settings));
        }
    }

    private void ReadEvents()
    {
        frameEvents.Clear();
        events.Peek(frameEvents);
        for (var i = 0; i < frameEvents.Count; i++)
        {
            switch (frameEvents[i])
            {
                case CustomEventTrace { Name: Breakage.DefaultBrokenEvent, Arguments: [SceneObject block, string material, double points, double pieces] }:
                    Broke(block, material, (float)points, pieces > 0);
                    break;
                case CustomEventTrace { Name: Score.EarnedEvent, Arguments: [SceneObject where, double points] }:
                    // The target's own event already sounds and bursts; this is its points.
                    Spawn(EffectKind.Points, where.Position, (float)points);
                    break;
                case CustomEventTrace { Arguments: [SceneObject downed, ..] } when downed.GetComponent<Target>() is { IsDown: true }:
                    Play(SoundNames.TargetDown, 0.8f);
                    if (Settings.ParticleCount > 0)
                    {
                        Spawn(EffectKind.Burst, downed.Position, 1f);
                    }

                    break;
                case CustomEventTrace { Name: GameEvents.LevelFailed }:
                    Play(SoundNames.LevelFailed, 0.8f);
                    break;
                case AnalyticsTrace { Name: GameEvents.LevelComplete }:
                    Won = true;
                    Play(SoundNames.LevelComplete, 0.9f);
                    break;
            }
        }

        frameEvents.Clear();
    }

    // A break sounds by its material, throws chips of the block's colour (or dust, for glass and for
    // a block that made no pieces) and shows its points.
    private void Broke(SceneObject block, string material, float points, bool madePieces)
    {
        Play(material switch { "glass" => SoundNames.BreakGlass, "stone" => SoundNames.BreakStone, _ => SoundNames.BreakWood }, 0.8f);
        if (Settings.ParticleCount > 0)
        {
            var color = block.GetComponent<Renderer>()?.Color ?? new RgbaColor(200, 200, 200, 255);
            Spawn(madePieces ? EffectKind.Debris : EffectKind.Dust, block.Position, 1f, color);
        }

        if (points > 0f)
        {
            Spawn(EffectKind.Points, block.Position, points);
        }
    }

    // From 0.2 for a hit that just counts to 1 at the loud speed, in steps of 0.01 so traces read easily.
    private static float Strength(float speed, FeedbackSettings settings) =>
        MathF.Round(Math.Clamp(0.2f + (0.8f * (speed - settings.HitSpeed) / MathF.Max(settings.LoudSpeed - settings.HitSpeed, 0.01f)), 0.2f, 1f), 2);

    private void Play(string name, float volume)
    {
        if (!soundOn() || cueCount == MaximumCues)
        {
            return;
        }

        // The same effect twice in a frame sounds as one.
        for (var i = 0; i < cueCount; i++)
        {
            if (ReferenceEquals(cues[i].Name, name))
            {
                return;
            }
        }

        cues[cueCount++] = new SoundCue(name, volume);
        events.Add(new SoundTrace(name, volume));
    }

    private void Spawn(EffectKind kind, System.Numerics.Vector3 point, float strength, RgbaColor color = default)
    {
        if (spawnCount == MaximumSpawns)
        {
            return;
        }

        spawns[spawnCount++] = new EffectSpawn(kind, point, strength, color);
        events.Add(new FeedbackTrace(EffectName(kind), point.X, point.Y, strength));
    }

    private static string EffectName(EffectKind kind) => kind switch
    {
        EffectKind.Sparks => "sparks",
        EffectKind.Burst => "burst",
        EffectKind.Shake => "shake",
        EffectKind.Debris => "debris",
        EffectKind.Dust => "dust",
        EffectKind.Points => "points",
        _ => "launch",
    };
}
