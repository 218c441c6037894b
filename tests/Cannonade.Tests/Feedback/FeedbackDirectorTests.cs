namespace Cannonade.Tests.Feedback;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Feedback;
using Cannonade.Headless;
using Cannonade.Session;

/// <summary>
/// What the feedback director starts for a ball dropped on the ground, frame by frame and headless:
/// each frame's cues and spawns are checked against the impacts the physics world reported in it,
/// under the scene's own Feedback settings (hit at 2, full volume at 10, shake from 6 units a second).
/// </summary>
public sealed class FeedbackDirectorTests : IDisposable
{
    private const float HitSpeed = 2f;
    private const float LoudSpeed = 10f;
    private const float ShakeSpeed = 6f;
    private const float Gravity = 20f;
    private const int Frames = 90;

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-director-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // Nominal landing speed (from the drop height), then what it must start.
    [InlineData(1.2f, false, false)]
    [InlineData(3f, true, false)]
    [InlineData(5f, true, false)]
    [InlineData(7.5f, true, true)]
    [InlineData(9f, true, true)]
    [InlineData(16f, true, true)]
    [InlineData(24f, true, true)]
    public void A_landing_sounds_and_sparks_from_the_hit_speed_and_shakes_only_past_the_heavy_one(float speed, bool hits, bool shakes)
    {
        var frames = Drop(speed, "");

        var landing = Assert.Single(frames, frame => frame.Impacts.Length > 0 && frame.Impacts.Max(i => i.Speed) > speed * 0.5f);
        var hardest = landing.Impacts.MaxBy(i => i.Speed);
        Assert.InRange(hardest.Speed, speed * 0.8f, speed * 1.2f);
        foreach (var frame in frames)
        {
            AssertFrame(frame);
        }

        Assert.Equal(hits, landing.Cues.Any(c => c.Name == SoundNames.Hit));
        Assert.Equal(hits, landing.Spawns.Any(s => s.Kind == EffectKind.Sparks));
        Assert.Equal(shakes, landing.Spawns.Any(s => s.Kind == EffectKind.Shake));
    }

    [Fact]
    public void A_harder_landing_sounds_louder_up_to_full_volume()
    {
        float[] speeds = [2.5f, 4f, 6f, 8f, 10.5f, 14f, 24f];

        var volumes = speeds.Select(speed => Drop(speed, "").SelectMany(f => f.Cues).First(c => c.Name == SoundNames.Hit).Volume).ToList();

        for (var i = 1; i < volumes.Count; i++)
        {
            Assert.True(volumes[i] > volumes[i - 1] || volumes[i] == 1f, $"volumes by speed [{string.Join(", ", volumes)}] should rise until full");
        }

        Assert.InRange(volumes[0], 0.2f, 0.4f);
        Assert.Equal(1f, volumes[^1]);
        Assert.Equal(1f, volumes[^2]);
    }

    [Theory]
    // Scene Feedback fields beyond the thresholds, and what a heavy landing (16 units a second) still starts.
    [InlineData("", true, true, true)]
    [InlineData("\"particleCount\": 0", true, false, true)]
    [InlineData("\"shakePixels\": 0", true, true, false)]
    [InlineData("\"particleCount\": 0, \"shakePixels\": 0", true, false, false)]
    [InlineData("\"shakeSpeed\": 40", true, true, false)]
    [InlineData("\"hitSpeed\": 40, \"loudSpeed\": 60, \"shakeSpeed\": 50", false, false, false)]
    public void The_scenes_feedback_settings_switch_each_effect_off(string fields, bool sound, bool sparks, bool shake)
    {
        var frames = Drop(16f, fields);

        var cues = frames.SelectMany(f => f.Cues).ToList();
        var spawns = frames.SelectMany(f => f.Spawns).ToList();
        Assert.Equal(sound, cues.Any(c => c.Name == SoundNames.Hit));
        Assert.Equal(sparks, spawns.Any(s => s.Kind == EffectKind.Sparks));
        Assert.Equal(shake, spawns.Any(s => s.Kind == EffectKind.Shake));
        Assert.All(frames.Where(f => f.Spawns.Any(s => s.Kind == EffectKind.Shake)), f => Assert.Equal(f.ShakePixels, fields.Contains("shakePixels", StringComparison.Ordinal) ? 0f : 5f));
    }

    [Fact]
    public void Two_landings_in_one_frame_sound_once_as_loud_as_the_harder()
    {
        // Both balls fall 1.6 units (landing at 8 units a second, 0.4 s); the second meets a platform
        // rising at 5 units a second that reaches the ground's height just then: 13 units a second.
        var frames = Record($$"""
            { "id": "ground", "position": [-5, -1, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [6, 2, 4], "restitution": 0 } } ] },
            { "id": "platform", "position": [5, -3, 0], "components": [
              { "type": "BoxCollider", "fields": { "size": [6, 2, 4], "restitution": 0 } },
              { "type": "Mover", "fields": { "travel": [0, 3, 0], "seconds": 0.6 } } ] },
            {{Ball("soft", -5f, 2.1f)}},
            {{Ball("hard", 5f, 2.1f)}},
            { "id": "feel", "components": [ { "type": "Feedback", "fields": { {{FeedbackFields("")}} } } ] }
            """);

        var both = Assert.Single(frames, f => f.Impacts.Count(i => i.Speed >= HitSpeed) == 2);
        var speeds = both.Impacts.Select(i => i.Speed).Order().ToList();
        Assert.True(speeds[1] > speeds[0] + 3f, $"the landings at [{string.Join(", ", speeds)}] should differ");
        var hit = Assert.Single(both.Cues, c => c.Name == SoundNames.Hit);
        Assert.Equal(Volume(speeds[1]), hit.Volume);
        Assert.Equal(2, both.Spawns.Count(s => s.Kind == EffectKind.Sparks));
        Assert.Equal(both.Impacts.MaxBy(i => i.Speed).Point, Assert.Single(both.Spawns, s => s.Kind == EffectKind.Shake).Point);
        AssertFrame(both);
    }

    [Fact]
    public void Without_a_feedback_object_the_defaults_apply()
    {
        // The defaults: a hit from 1.5, full volume at 12 and a shake from 8 units a second.
        var soft = Drop(5f, fields: null);
        var heavy = Drop(16f, fields: null);

        Assert.Contains(soft.SelectMany(f => f.Cues), c => c.Name == SoundNames.Hit);
        Assert.DoesNotContain(soft.SelectMany(f => f.Spawns), s => s.Kind == EffectKind.Shake);
        Assert.Contains(heavy.SelectMany(f => f.Spawns), s => s.Kind == EffectKind.Shake);
        Assert.All(heavy, f => Assert.Equal(7f, f.ShakePixels));
    }

    // Every impact at or above the hit speed throws sparks at its point; the frame's hardest one alone sounds, as loud as its speed says, and shakes when heavy.
    private static void AssertFrame(DirectorFrame frame)
    {
        var hits = frame.Impacts.Where(i => i.Speed >= HitSpeed).ToList();
        var sparks = frame.Spawns.Where(s => s.Kind == EffectKind.Sparks).ToList();
        Assert.Equal(hits.Count, sparks.Count);
        for (var i = 0; i < sparks.Count; i++)
        {
            Assert.Equal(hits[i].Point, sparks[i].Point);
            Assert.Equal(Volume(hits[i].Speed), sparks[i].Strength);
        }

        var hitCues = frame.Cues.Where(c => c.Name == SoundNames.Hit).ToList();
        if (hits.Count == 0)
        {
            Assert.Empty(hitCues);
            Assert.DoesNotContain(frame.Spawns, s => s.Kind == EffectKind.Shake);
            return;
        }

        var hardest = hits.MaxBy(i => i.Speed);
        Assert.Equal(Volume(hardest.Speed), Assert.Single(hitCues).Volume);
        var shakes = frame.Spawns.Where(s => s.Kind == EffectKind.Shake).ToList();
        if (hardest.Speed >= ShakeSpeed)
        {
            var spawn = Assert.Single(shakes);
            Assert.Equal(hardest.Point, spawn.Point);
            Assert.Equal(Volume(hardest.Speed), spawn.Strength);
        }
        else
        {
            Assert.Empty(shakes);
        }
    }

    // 0.2 for a hit that just counts, rising evenly to 1 at the loud speed and no further, in hundredths.
    private static float Volume(float speed) =>
        MathF.Round(Math.Clamp(0.2f + (0.8f * (speed - HitSpeed) / (LoudSpeed - HitSpeed)), 0.2f, 1f), 2);

    // Drops a ball so it lands at about `speed`, with a Feedback object of the thresholds above and `fields` (none when null), and records every frame.
    private List<DirectorFrame> Drop(float speed, string? fields)
    {
        var height = speed * speed / (2f * Gravity);
        var feedback = fields is null
            ? ""
            : $$""", { "id": "feel", "components": [ { "type": "Feedback", "fields": { {{FeedbackFields(fields)}} } } ] }""";
        return Record($$"""
            { "id": "ground", "position": [0, -1, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 2, 4], "restitution": 0 } } ] },
            {{Ball("ball", 0f, 0.5f + height)}}
            {{feedback}}
            """);
    }

    private static string Ball(string id, float x, float y) => $$"""
        { "id": "{{id}}", "position": [{{x.ToString(CultureInfo.InvariantCulture)}}, {{y.ToString(CultureInfo.InvariantCulture)}}, 0], "components": [
          { "type": "RigidBody", "fields": { "lockToPlane": true } },
          { "type": "SphereCollider", "fields": { "radius": 0.5, "restitution": 0 } } ] }
        """;

    // Runs a scene of `objects` under the gravity above and records every frame.
    private List<DirectorFrame> Record(string objects)
    {
        var path = Path.Combine(folder, $"scene-{Directory.GetFiles(folder).Length}.json");
        File.WriteAllText(path, $$"""
            {
              "format": 1,
              "physics": { "gravity": [0, -{{Gravity}}, 0] },
              "objects": [
                {{objects}}
              ]
            }
            """);

        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(path, size, logToConsole: false);
        var recorder = new Recorder(session, InputScript.Empty(size / 2));
        new FrameDriver(session, trace: null).Run(recorder, Frames);
        return recorder.Frames;
    }

    // The thresholds above with a row's fields put over them by name: the loader refuses a key given twice.
    private static string FeedbackFields(string fields)
    {
        var values = new Dictionary<string, string>
        {
            ["\"hitSpeed\""] = $"{HitSpeed}",
            ["\"loudSpeed\""] = $"{LoudSpeed}",
            ["\"shakeSpeed\""] = $"{ShakeSpeed}",
            ["\"shakePixels\""] = "5",
        };
        foreach (var field in fields.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = field.Split(':', StringSplitOptions.TrimEntries);
            values[parts[0]] = parts[1];
        }

        return string.Join(", ", values.Select(pair => $"{pair.Key}: {pair.Value}"));
    }

    private sealed record DirectorFrame(ContactImpact[] Impacts, SoundCue[] Cues, EffectSpawn[] Spawns, float ShakePixels);

    // A headless host that, after each frame, notes the impacts the world reported in it and what the director started.
    private sealed class Recorder(GameSession session, InputScript input) : IFrameHost
    {
        private long impactsRead;

        public List<DirectorFrame> Frames { get; } = [];

        public bool IsClosing => false;

        public FrameInput BeginFrame(long frame, List<string> adActions) => new(input.Next((int)frame, adActions), ElapsedSeconds: null, HostHidden: false);

        public void Draw()
        {
            var impacts = session.Scene.Physics.Impacts;
            var frameImpacts = new List<ContactImpact>();
            for (var number = Math.Max(impactsRead, impacts.Oldest); number < impacts.Count; number++)
            {
                frameImpacts.Add(impacts[number]);
            }

            impactsRead = impacts.Count;
            var director = session.Feedback!;
            Frames.Add(new DirectorFrame([.. frameImpacts], director.Cues.ToArray(), director.Spawns.ToArray(), director.Settings.ShakePixels));
        }

        public void Present()
        {
        }
    }
}
