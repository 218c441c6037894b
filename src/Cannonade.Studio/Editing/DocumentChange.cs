namespace Cannonade.Studio.Editing;

/// <summary>What an edit (or its undo or redo) changed in a <see cref="SceneDocument"/>, so the live scene can follow it cheaply.</summary>
internal enum DocumentChange
{
    /// <summary>Only the positions of entries changed: live objects can be moved in place.</summary>
    Positions,

    /// <summary>Entries were added, removed or changed otherwise: the live scene is built again from the text.</summary>
    Entries,
}
