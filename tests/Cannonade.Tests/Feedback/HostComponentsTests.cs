namespace Cannonade.Tests.Feedback;

using Cannonade.Engine.Loading;
using Cannonade.Feedback;

/// <summary>The host's own scene components get the bounds check the game's get.</summary>
public sealed class HostComponentsTests
{
    [Fact]
    public void Every_numeric_field_of_the_feedback_settings_declares_a_range_and_every_default_lies_within_it()
    {
        var registry = FeedbackSettings.Register(new ComponentRegistry());
        Assert.True(registry.TryGetType(FeedbackSettings.TypeName, out var type));
        FieldRanges.Check(type);
    }
}
