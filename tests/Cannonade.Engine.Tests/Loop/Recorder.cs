/*
 * Serves the loop tests as a probe: each hook adds a line with its object's id, and fields set in
 * the scene make it activate or spawn another object from within a hook.
 */
namespace Cannonade.Engine.Tests.Loop;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;

/// <summary>Writes each hook call into a shared journal, so tests can assert the order of a frame.</summary>
internal sealed class Recorder(List<string> journal) : Behaviour
{
#pragma warning disable CS0649 // Set by the scene loader.
    public SceneObject? Spawn;

    public SceneObject? TurnOnAtStart;
#pragma warning restore CS0649

    public bool SpawnOnFirstUpdate;

    protected internal override void Start()
    {
        journal.Add($"start {SceneObject.Id}");
        // Comes after the entry, so that this start is journaled ahead of anything the activation
        // leads to.
        TurnOnAtStart?.SetActive(true);
    }

    protected internal override void Update()
    {
        journal.Add($"update {SceneObject.Id}");
        if (SpawnOnFirstUpdate && Spawn is not null)
        {
            // Cleared first, so later updates spawn nothing more.
            SpawnOnFirstUpdate = false;
            Scene.Instantiate(Spawn);
        }
    }

    protected internal override void OnContactEnter(SceneObject other) => journal.Add($"contact {SceneObject.Id} {other.Id}");

    protected internal override void OnTriggerEnter(SceneObject other) => journal.Add($"trigger {SceneObject.Id} {other.Id}");
}
