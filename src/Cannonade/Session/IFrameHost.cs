namespace Cannonade.Session;

/// <summary>
/// What the frame driver needs from the place the game runs in: input and time before each frame,
/// drawing after it. The window and the headless runner each implement it; the driver does the rest.
/// Called on the main thread, in the order <see cref="IsClosing"/>, <see cref="BeginFrame"/>,
/// <see cref="Draw"/>, <see cref="Present"/>, once per frame.
/// </summary>
internal interface IFrameHost
{
    /// <summary>Whether the player asked to quit (window closed, Esc): no further frame runs.</summary>
    bool IsClosing { get; }

    /// <summary>
    /// Samples the frame's input. Fills <paramref name="adActions"/> (cleared first) with what to do
    /// to the full-screen ad this frame ("close", "watch"), in order.
    /// </summary>
    FrameInput BeginFrame(long frame, List<string> adActions);

    /// <summary>Draws the frame that just ran (headless does nothing).</summary>
    void Draw();

    /// <summary>Shows what <see cref="Draw"/> drew, waiting for the display's pace if it has one (headless does nothing).</summary>
    void Present();
}
