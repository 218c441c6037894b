namespace Cannonade.Graphs;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;

/// <summary>
/// Runs a graph on its scene object (scene type "Graph", field "graph"). The graph's event units
/// follow the behaviour hooks: "OnStart" at the start hook, waiting flows and then "OnUpdate" at the
/// per-frame hook, "OnContactEnter"/"OnTriggerEnter" after the physics step. The instance is made
/// when the object enters the scene; a copy from a template gets an instance of its own.
/// </summary>
public sealed class GraphComponent : Behaviour
{
    private readonly GraphRuntime runtime;

    /// <summary>Creates an empty component; the scene loader sets <see cref="Graph"/>.</summary>
    public GraphComponent(GraphRuntime runtime) => this.runtime = runtime;

    /// <summary>The graph to run; without one the component does nothing.</summary>
    [SceneField("graph")]
    public GraphDefinition? Graph { get; set; }

    /// <summary>The running graph, from the object's entry into the scene until it is destroyed; null otherwise.</summary>
    public GraphInstance? Instance { get; private set; }

    /// <inheritdoc />
    protected override void OnAddedToScene()
    {
        if (Graph is not null)
        {
            Instance = new GraphInstance(runtime, Graph, SceneObject);
            runtime.GraphsChanged(SceneObject);
        }
    }

    /// <inheritdoc />
    protected override void OnRemovedFromScene()
    {
        if (Instance is { } instance)
        {
            instance.Stop();
            Instance = null;
            runtime.GraphsChanged(SceneObject);
        }
    }

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (GraphComponent)base.CopyForInstance();
        copy.Instance = null;
        return copy;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (Graph is not null)
        {
            runtime.EventNames.CheckOnce(Scene, Graph);
        }

        Instance?.RunEvents(Instance.Definition.StartUnits, hasArgument: false, argument: null);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Instance is not { } instance)
        {
            return;
        }

        instance.ResumeWaiting(Scene.Clock);
        // A resumed flow may have destroyed this object or changed the scene.
        if (Instance is not null)
        {
            instance.RunEvents(instance.Definition.UpdateUnits, hasArgument: false, argument: null);
        }
    }

    /// <inheritdoc />
    protected override void OnContactEnter(SceneObject other) => Instance?.RunEvents(Instance.Definition.ContactEnterUnits, hasArgument: true, other);

    /// <inheritdoc />
    protected override void OnTriggerEnter(SceneObject other) => Instance?.RunEvents(Instance.Definition.TriggerEnterUnits, hasArgument: true, other);
}
