/*
 * Gives xunit six classes to run side by side, alike but for the part number each passes to
 * HiddenButtons. That method builds the rows of the part's scenes, and AssertClickRaisesNothing
 * plays each click. The numbers must be 0 to 5, each used once: a test in ModalPanelTests reads
 * them from the MemberData attributes by reflection and compares them with Parts, so a class added
 * or removed here needs Parts changed too.
 */
namespace Cannonade.Tests.Ui;

using Cannonade.Tests.Suite;

/// <summary>
/// The clicks of <see cref="ModalPanelTests"/>, the scenes dealt out over <see cref="ModalPanelTests.Parts"/>
/// classes (see <see cref="TheoryParts"/>): two hundred short headless runs, each on one thread.
/// </summary>
public static class ModalPanelParts
{
    /// <summary>
    /// xunit makes one SceneButtons for the class and hands it to each row's instance, so the rows
    /// of a part share it.
    /// </summary>
    public sealed class PartOne(SceneButtons buttons) : IClassFixture<SceneButtons>
    {
        [Theory]
        [MemberData(nameof(ModalPanelTests.HiddenButtons), 0, MemberType = typeof(ModalPanelTests))]
        public void A_click_on_a_button_under_a_panel_raises_none_of_its_events(string scene, string panel, string hidden) => ModalPanelTests.AssertClickRaisesNothing(buttons, scene, panel, hidden);
    }

    public sealed class PartTwo(SceneButtons buttons) : IClassFixture<SceneButtons>
    {
        /// <summary>
        /// Part 1 takes the scenes at indexes 1, 7, 13 and so on, those whose index leaves 1 when
        /// divided by 6.
        /// </summary>
        [Theory]
        [MemberData(nameof(ModalPanelTests.HiddenButtons), 1, MemberType = typeof(ModalPanelTests))]
        public void A_click_on_a_button_under_a_panel_raises_none_of_its_events(string scene, string panel, string hidden) => ModalPanelTests.AssertClickRaisesNothing(buttons, scene, panel, hidden);
    }

    public sealed class PartThree(SceneButtons buttons) : IClassFixture<SceneButtons>
    {
        [Theory]
        [MemberData(nameof(ModalPanelTests.HiddenButtons), 2, MemberType = typeof(ModalPanelTests))]
        public void A_click_on_a_button_under_a_panel_raises_none_of_its_events(string scene, string panel, string hidden) => ModalPanelTests.AssertClickRaisesNothing(buttons, scene, panel, hidden);
    }

    public sealed class PartFour(SceneButtons buttons) : IClassFixture<SceneButtons>
    {
        [Theory]
        [MemberData(nameof(ModalPanelTests.HiddenButtons), 3, MemberType = typeof(ModalPanelTests))]
        public void A_click_on_a_button_under_a_panel_raises_none_of_its_events(string scene, string panel, string hidden) => ModalPanelTests.AssertClickRaisesNothing(buttons, scene, panel, hidden);
    }

    public sealed class PartFive(SceneButtons buttons) : IClassFixture<SceneButtons>
    {
        [Theory]
        [MemberData(nameof(ModalPanelTests.HiddenButtons), 4, MemberType = typeof(ModalPanelTests))]
        public void A_click_on_a_button_under_a_panel_raises_none_of_its_events(string scene, string panel, string hidden) => ModalPanelTests.AssertClickRaisesNothing(buttons, scene, panel, hidden);
    }

    /// <summary>
    /// Holds the highest part number, Parts - 1. The class and its test must stay public, since the
    /// reflection check finds only public nested types and methods.
    /// </summary>
    public sealed class PartSix(SceneButtons buttons) : IClassFixture<SceneButtons>
    {
        [Theory]
        [MemberData(nameof(ModalPanelTests.HiddenButtons), 5, MemberType = typeof(ModalPanelTests))]
        public void A_click_on_a_button_under_a_panel_raises_none_of_its_events(string scene, string panel, string hidden) => ModalPanelTests.AssertClickRaisesNothing(buttons, scene, panel, hidden);
    }
}
