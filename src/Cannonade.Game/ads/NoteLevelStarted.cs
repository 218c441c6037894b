namespace Cannonade.Game.Ads;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Put at a level's start: tells <see cref="InterstitialPacing"/> an attempt begins and, when the
/// <see cref="AdsForGraphs"/> on the object "ads" holds no loaded interstitial, requests one, so it
/// is ready by the level's end. Continues through "out".
/// </summary>
[UnitCatalogue("Ads", "Interstitial", "Note Level Started")]
public sealed class NoteLevelStarted(InterstitialPacing pacing) : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues at once.</summary>
    public ControlOutput? output { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        pacing.LevelStarted();
        if (flow.Self.Scene.Find(AdsObject.Id)?.GetComponent<AdsForGraphs>() is { IsInterstitialLoaded: false } bridge)
        {
            bridge.RequestInterstitial();
        }

        return output;
    }
}
