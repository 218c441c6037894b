namespace Cannonade.Game;

using Cannonade.AdClient;
using Cannonade.Analytics;
using Cannonade.Analytics.Sinks;
using Cannonade.Engine.Loading;
using Cannonade.Game.Ads;
using Cannonade.Game.Analytics;
using Cannonade.Game.Cannon;
using Cannonade.Game.Destruction;
using Cannonade.Game.Levels;
using Cannonade.Game.Progress;
using Cannonade.Game.Ui;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>Registers the game's own behaviours and graph units under the names scene and graph files use.</summary>
public static class GameComponents
{
    /// <summary>
    /// Every component type the game's scenes may name: the engine's, the cannon's, the graph
    /// component of <paramref name="graphs"/> (which it registers there), the ad bridge over
    /// <paramref name="ads"/>, and the level and screen components (the level select reading progress from <paramref name="store"/>).
    /// </summary>
    public static ComponentRegistry CreateRegistry(GraphRuntime graphs, AdNetworkClient ads, SavedDataStore store)
    {
        var registry = Register(ComponentRegistry.WithEngineComponents());
        graphs.RegisterComponents(registry);
        RegisterAds(registry, ads, graphs);
        return RegisterLevels(registry, graphs, store);
    }

    /// <summary>Adds the cannon's behaviours to <paramref name="registry"/>.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register(nameof(CannonScript), () => new CannonScript());
        registry.Register(nameof(transporer), () => new transporer());
        return registry;
    }

    /// <summary>Adds the ad bridge, made over <paramref name="client"/> and raising events through <paramref name="graphs"/>.</summary>
    public static ComponentRegistry RegisterAds(ComponentRegistry registry, IAdNetworkClient client, GraphRuntime graphs)
    {
        registry.Register(nameof(AdsForGraphs), () => new AdsForGraphs(client, graphs));
        // The ad bridge's own notifications, raised on its object for the graphs to pass on.
        foreach (var name in (ReadOnlySpan<string>)["On Rewarded Ad Finished", "On Rewarded Ad Failed", "On Rewarded Ad Skipped"])
        {
            graphs.EventNames.DeclareHostRaised(name);
        }

        graphs.EventNames.DeclareBridge<AdsForGraphs>();

        return registry;
    }

    /// <summary>
    /// Adds the level and screen components (button, level, target, the level select and its cells),
    /// raising events through <paramref name="graphs"/>; the level select reads progress from <paramref name="store"/>.
    /// </summary>
    public static ComponentRegistry RegisterLevels(ComponentRegistry registry, GraphRuntime graphs, SavedDataStore store)
    {
        registry.Register(nameof(Button), () => new Button(graphs));
        registry.Register(nameof(Level), () => new Level());
        registry.Register(nameof(LevelCell), () => new LevelCell());
        registry.Register(nameof(LevelSelect), () => new LevelSelect(store));
        registry.Register(nameof(Target), () => new Target(graphs));
        registry.Register(nameof(AimGuard), () => new AimGuard(graphs));
        registry.Register(nameof(DragHint), () => new DragHint());
        registry.Register(nameof(FirstShotCard), () => new FirstShotCard(store));
        registry.Register(nameof(WorldLook), () => new WorldLook());
        registry.Register(nameof(PreviewClip), () => new PreviewClip());
        registry.Register(nameof(FlightTrace), () => new FlightTrace());
        graphs.EventNames.DeclareComponentRaiser<Button>(button => button.EventName);
        graphs.EventNames.DeclareComponentRaiser<Target>(target => target.DownEvent, Target.DefaultDownEvent);
        graphs.EventNames.DeclareComponentRaiser<AimGuard>(guard => guard.CancelEvent);
        return registry;
    }

    /// <summary>Adds the block materials of <paramref name="materials"/> and the level's breakage, raising its events through <paramref name="graphs"/>.</summary>
    public static ComponentRegistry RegisterDestruction(ComponentRegistry registry, GraphRuntime graphs, MaterialTable materials)
    {
        registry.Register(nameof(Material), () => new Material(materials));
        registry.Register(nameof(Breakage), () => new Breakage(materials, graphs));
        registry.Register(nameof(Score), () => new Score(graphs));
        graphs.EventNames.DeclareComponentRaiser<Score>(_ => Score.EarnedEvent);
        graphs.EventNames.DeclareComponentRaiser<Breakage>(breakage => breakage.BrokenEvent);
        // The host listens to both, for the pop-ups, dust and break sounds; the trace keeps them.
        graphs.EventNames.DeclareHostListened(Breakage.DefaultBrokenEvent);
        graphs.EventNames.DeclareHostListened(Score.EarnedEvent);
        return registry;
    }

    /// <summary>Adds the analytics unit, sending to <paramref name="analytics"/> and logging to <paramref name="log"/>, the level and ad readers, and the interstitial pacing units.</summary>
    public static UnitRegistry RegisterUnits(UnitRegistry units, AnalyticsService analytics, ILogger log)
    {
        units.Register(nameof(AnalyticsCustomEvent), () => new AnalyticsCustomEvent(analytics, log));
        units.Register(nameof(GetLevel), () => new GetLevel());
        units.Register(nameof(GetScore), () => new GetScore());
        units.Register(nameof(ShowStarScore), () => new ShowStarScore());
        units.Register(nameof(IsReviveAdLoaded), () => new IsReviveAdLoaded());
        units.Register(nameof(LoadLevel), () => new LoadLevel());
        units.Register(nameof(GetLevelCell), () => new GetLevelCell());
        units.Register(nameof(TurnLevelPage), () => new TurnLevelPage());
        // One pacing per registry, so per session: it counts levels across scene loads.
        var pacing = new InterstitialPacing();
        units.Register(nameof(NoteLevelStarted), () => new NoteLevelStarted(pacing));
        units.Register(nameof(NoteLevelCompleted), () => new NoteLevelCompleted(pacing));
        units.Register(nameof(NoteRewardedAdShown), () => new NoteRewardedAdShown(pacing));
        units.Register(nameof(ShowInterstitialBetweenLevels), () => new ShowInterstitialBetweenLevels(pacing));
        return units;
    }

    /// <summary>Adds the units that read and write saved progress and settings in <paramref name="store"/>.</summary>
    public static UnitRegistry RegisterProgressUnits(UnitRegistry units, SavedDataStore store)
    {
        units.Register(nameof(GetLevelProgress), () => new GetLevelProgress(store));
        units.Register(nameof(FirstLevelToPlay), () => new FirstLevelToPlay(store));
        units.Register(nameof(GetLevelTotals), () => new GetLevelTotals(store));
        units.Register(nameof(RecordLevelComplete), () => new RecordLevelComplete(store));
        units.Register(nameof(RecordLevelScore), () => new RecordLevelScore(store));
        units.Register(nameof(ResetProgress), () => new ResetProgress(store));
        units.Register(nameof(GetSetting), () => new GetSetting(store));
        units.Register(nameof(SetSetting), () => new SetSetting(store));
        return units;
    }

    /// <summary>Registers the ads-consent units, <see cref="AnswerAdsConsent"/> and <see cref="IsAdsConsentPending"/>, over <paramref name="choice"/>.</summary>
    public static UnitRegistry RegisterConsentUnits(UnitRegistry units, AdsConsentChoice choice)
    {
        units.Register(nameof(AnswerAdsConsent), () => new AnswerAdsConsent(choice));
        units.Register(nameof(IsAdsConsentPending), () => new IsAdsConsentPending(choice));
        return units;
    }

    /// <summary>Every unit graph files may name: the standard ones and the game's own, bound to these services.</summary>
    public static UnitRegistry CreateUnits(AnalyticsService analytics, ILogger log, SavedDataStore savedData, AdNetworkClient ads)
    {
        var units = RegisterProgressUnits(RegisterUnits(UnitRegistry.WithStandardUnits(), analytics, log), savedData);
        return RegisterConsentUnits(units, new AdsConsentChoice(savedData, ads));
    }

    /// <summary>
    /// The game's unit registry as a session builds it, bound to throwaway in-memory services (and
    /// <paramref name="ads"/>): list its units, never run them.
    /// </summary>
    public static UnitRegistry CreateListingUnits(AdNetworkClient ads) =>
        CreateUnits(new AnalyticsService(new AnalyticsSettings { Enabled = false }, new InMemoryAnalyticsSink()), NullLogger.Instance, new SavedDataStore(new InMemorySavedData(), NullLogger.Instance), ads);
}
