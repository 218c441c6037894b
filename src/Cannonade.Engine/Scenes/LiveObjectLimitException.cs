namespace Cannonade.Engine.Scenes;

/// <summary>
/// A run that would pass <see cref="Scene.MaximumLiveObjects"/>: content copies templates without
/// end. <see cref="Exception.Message"/> is one line naming the scene file and the template, fit to
/// show the user as it is; the run cannot go on.
/// </summary>
public sealed class LiveObjectLimitException : Exception
{
    /// <summary>Creates the error for copying <paramref name="templateId"/> in the scene from <paramref name="scenePath"/>.</summary>
    public LiveObjectLimitException(string? scenePath, string templateId)
        : base($"{Loading.MessageText.OneLine(scenePath ?? "scene", Loading.SceneLoadException.MaximumFileLength)}: "
            + $"copying '{Loading.MessageText.Excerpt(templateId)}' would pass {Scene.MaximumLiveObjects} live objects; "
            + "expected content that copies templates a bounded number of times")
    {
        TemplateId = templateId;
    }

    /// <summary>The id of the template whose copy was refused.</summary>
    public string TemplateId { get; }
}
