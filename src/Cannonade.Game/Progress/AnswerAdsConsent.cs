namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Answers the ads-consent question with the bool input "personalised": saves it, marks the
/// question answered and lets the ad client send the loads it held; then continues through "out".
/// The graph sends the analytics event itself, after this unit.
/// </summary>
[UnitCatalogue("Game", "Settings", "Answer Ads Consent")]
public sealed class AnswerAdsConsent(AdsConsentChoice choice) : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the answer is saved and applied.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>True for personalised ads, false for non-personalised.</summary>
    public ValueInput? personalised { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        personalised = ValueInput<bool>("personalised");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        choice.Answer(flow.GetValue<bool>(personalised!));
        return output;
    }
}
