namespace Cannonade.Engine.Scenes;

using Cannonade.Engine.Cameras;
using Cannonade.Engine.Components;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Microsoft.Extensions.Logging;

/// <summary>
/// The live game world: its objects in creation order, its templates, the main camera and the
/// physics, plus the platform services behaviours use (input, clock, log, main-thread queue).
/// Objects created during a frame join the list at once but run their first hooks next frame;
/// destroyed objects stop existing at once and leave the list at the end of the frame. Main thread only.
/// </summary>
public sealed partial class Scene : IDisposable
{
    /// <summary>
    /// The most objects a scene holds at once, destroyed ones counted until they leave at the end of
    /// the frame. Far above any level's needs; it stops content that copies without end before
    /// memory runs out.
    /// </summary>
    public const int MaximumLiveObjects = 10_000;

    private readonly List<SceneObject> objects = [];

    // The hooks walk behaviours alone, in the objects' creation order, not every object and component.
    private readonly List<Behaviour> behaviours = [];

    // The behaviours that have not started yet, in creation order: the start pass walks these alone,
    // and only after a behaviour joined or an object was turned on, since nothing else lets one start.
    private readonly List<Behaviour> unstarted = [];
    private bool startsWaiting;
    private bool runningStarts;

    // Found when objects join, so that no one walks every object each frame to find the ones in force.
    private readonly List<Component> sceneSettings = [];
    private readonly Dictionary<string, int> copyCounts = [];
    private long joined;

    // Objects destroyed since the list was last swept: none, and the end of a frame walks nothing.
    private int destroyedSinceSweep;

    /// <summary>Creates an empty scene with its services.</summary>
    public Scene(PointerInput input, GameClock clock, MainThreadQueue mainThread, ILogger log)
    {
        Input = input;
        Clock = clock;
        MainThread = mainThread;
        Log = log;
        Physics = new PhysicsWorld(log);
    }

    /// <summary>The pointer, sampled once per frame.</summary>
    public PointerInput Input { get; }

    /// <summary>The simulation clock.</summary>
    public GameClock Clock { get; }

    /// <summary>Work posted from other threads, run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The engine log.</summary>
    public ILogger Log { get; }

    /// <summary>The physics world.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Told around every behaviour hook, for the host's frame timing; set through <see cref="GameLoop.PhaseObserver"/>.</summary>
    internal IFramePhaseObserver? PhaseObserver { get; set; }

    /// <summary>The main camera.</summary>
    public OrthographicCamera MainCamera { get; } = new();

    /// <summary>The file the current scene came from, or null before the first load.</summary>
    public string? Path { get; private set; }

    /// <summary>The files the current scene was loaded from (<see cref="SceneDefinition.Files"/>); empty before the first load.</summary>
    public IReadOnlyList<string> SourceFiles { get; private set; } = [];

    /// <summary>The parse the current scene was made from (<see cref="SceneDefinition.Parse"/>): the same object while its files are unchanged; null before the first load or for a scene parsed from text.</summary>
    public object? SourceParse { get; private set; }

    /// <summary>How many times a scene has loaded into this one, reloads included: a host can tell a scene change by it.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Live objects in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>
    /// Moves whenever objects join <see cref="Objects"/> or leave it, and at no other time: what a
    /// view found among the objects stays true until it moves (see <see cref="SceneComponents{T}"/>).
    /// </summary>
    public long ObjectsRevision { get; private set; }

    /// <summary>The behaviours of the live objects, in the objects' creation order (a destroyed one's leave at the end of the frame): a level has far fewer than objects.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The scene settings of type <typeparamref name="T"/> in force (see <see cref="Component.HoldsSceneSettings"/>): those of the first live, active object that has them, or null.</summary>
    public T? FindSceneSettings<T>()
        where T : Component
    {
        for (var i = 0; i < sceneSettings.Count; i++)
        {
            var owner = sceneSettings[i].SceneObject;
            if (sceneSettings[i] is T settings && owner.IsActive && !owner.IsDestroyed)
            {
                return settings;
            }
        }

        return null;
    }

    /// <summary>
    /// The game's own pause (a pause overlay): while set, frames run no per-frame hooks and no physics,
    /// and the game clock stands still, but start hooks and the pointer pass still run, so an overlay
    /// turned on while paused starts and its buttons can resume. A scene load clears it.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>True once the game asked to end (the menu's Quit): the host stops after the frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>The scene file a load request asked for, taken at the end of the frame; null if none.</summary>
    public string? PendingLoad { get; private set; }

    /// <summary>
    /// Makes a new live object as a copy of <paramref name="template"/>: pose, active flag and components.
    /// Throws <see cref="LiveObjectLimitException"/> when the scene already holds <see cref="MaximumLiveObjects"/>.
    /// </summary>
    public SceneObject Instantiate(SceneObject template)
    {
        // Checked before the count moves, so a refused copy leaves the next copy's number as it was.
        if (objects.Count >= MaximumLiveObjects)
        {
            throw new LiveObjectLimitException(Path, template.Id);
        }

        var number = copyCounts.GetValueOrDefault(template.Id) + 1;
        copyCounts[template.Id] = number;
        return Instantiate(template, $"{template.Id}#{number}");
    }

    /// <summary>
    /// Makes a new live object as a copy of <paramref name="template"/> under the id <paramref name="id"/>,
    /// for a copier that lays out one object per entry of a list and names them after it ("level7").
    /// </summary>
    public SceneObject Instantiate(SceneObject template, string id)
    {
        if (objects.Count >= MaximumLiveObjects)
        {
            throw new LiveObjectLimitException(Path, template.Id);
        }

        var copy = new SceneObject(id, template.Id, isTemplate: false)
        {
            Position = template.Position,
            Rotation = template.Rotation,
        };
        copy.SetActiveSilently(template.IsActive);
        for (var index = 0; index < template.Components.Count; index++)
        {
            var component = template.Components[index];
            copy.AddComponent(component.CopyForInstance());
        }

        Add(copy);
        return copy;
    }

    /// <summary>Destroys <paramref name="sceneObject"/>: it stops existing now and leaves the list at the end of the frame.</summary>
    public void Destroy(SceneObject sceneObject) => sceneObject.MarkDestroyed();

    /// <summary>The live object with <paramref name="id"/>, or null.</summary>
    public SceneObject? Find(string id)
    {
        foreach (var sceneObject in objects)
        {
            if (!sceneObject.IsDestroyed && sceneObject.Id == id)
            {
                return sceneObject;
            }
        }

        return null;
    }

    /// <summary>The live persistent object with <paramref name="id"/>, or null: what survives a scene change.</summary>
    public SceneObject? FindPersistent(string id) => Find(id) is { IsPersistent: true } survivor ? survivor : null;

    /// <summary>Asks the host to end the game after the frame being run.</summary>
    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>Asks for <paramref name="scenePath"/> to replace this scene at the end of the frame.</summary>
    public void RequestLoad(string scenePath) => PendingLoad = scenePath;

    /// <summary>
    /// Replaces the scene with <paramref name="definition"/>: every object that is not persistent is
    /// destroyed, then the definition's objects join, except those whose id a surviving persistent
    /// object already has.
    /// </summary>
    public void Load(SceneDefinition definition)
    {
        LoadCount++;
        PendingLoad = null;
        IsPaused = false;
        foreach (var sceneObject in objects)
        {
            if (!sceneObject.IsPersistent)
            {
                sceneObject.MarkDestroyed();
            }
        }

        RemoveDestroyed();
        Path = definition.Path;
        SourceFiles = definition.Files;
        SourceParse = definition.Parse;
        MainCamera.Position = definition.Camera.Position;
        MainCamera.OrthographicSize = definition.Camera.OrthographicSize;
        MainCamera.Background = definition.Camera.Background;
        Physics.Apply(definition.Physics);

        // Index loops: foreach over the definition's read-only lists would box their enumerators.
        var templates = definition.Templates;
        for (var i = 0; i < templates.Count; i++)
        {
            templates[i].SetScene(this);
        }

        var definitionObjects = definition.Objects;
        for (var i = 0; i < definitionObjects.Count; i++)
        {
            var sceneObject = definitionObjects[i];
            if (Find(sceneObject.Id) is { IsPersistent: true })
            {
                continue;
            }

            Add(sceneObject);
        }
    }

    /// <summary>Drops destroyed objects from the list. The game loop calls it at the end of each frame.</summary>
    public void RemoveDestroyed()
    {
        if (destroyedSinceSweep == 0)
        {
            return;
        }

        destroyedSinceSweep = 0;
        var kept = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var sceneObject = objects[i];
            if (sceneObject.IsDestroyed)
            {
                Physics.Forget(sceneObject);
            }
            else
            {
                objects[kept++] = sceneObject;
            }
        }

        if (kept == objects.Count)
        {
            return;
        }

        objects.RemoveRange(kept, objects.Count - kept);
        ObjectsRevision++;
        var keptBehaviours = 0;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (!behaviours[i].SceneObject.IsDestroyed)
            {
                behaviours[keptBehaviours++] = behaviours[i];
            }
        }

        behaviours.RemoveRange(keptBehaviours, behaviours.Count - keptBehaviours);
        if (!runningStarts)
        {
            var keptUnstarted = 0;
            for (var i = 0; i < unstarted.Count; i++)
            {
                if (!unstarted[i].SceneObject.IsDestroyed)
                {
                    unstarted[keptUnstarted++] = unstarted[i];
                }
            }

            unstarted.RemoveRange(keptUnstarted, unstarted.Count - keptUnstarted);
        }

        sceneSettings.RemoveAll(settings => settings.SceneObject.IsDestroyed);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var sceneObject in objects)
        {
            sceneObject.MarkDestroyed();
        }

        objects.Clear();
        ObjectsRevision++;
        behaviours.Clear();
        unstarted.Clear();
        sceneSettings.Clear();
        Physics.Dispose();
    }

    /// <summary>An object of this scene was destroyed: the physics removes its body at the next step, the list drops it at the end of the frame.</summary>
    internal void NoteDestroyed(SceneObject sceneObject)
    {
        destroyedSinceSweep++;
        Physics.Mark(sceneObject);
    }

    private void Add(SceneObject sceneObject)
    {
        sceneObject.SetScene(this);
        sceneObject.JoinOrder = joined++;
        objects.Add(sceneObject);
        ObjectsRevision++;
        Physics.Mark(sceneObject);
        for (var index = 0; index < sceneObject.Components.Count; index++)
        {
            var component = sceneObject.Components[index];
            if (component is Behaviour behaviour)
            {
                behaviours.Add(behaviour);
                unstarted.Add(behaviour);
                startsWaiting = true;
            }
            else if (component.HoldsSceneSettings)
            {
                sceneSettings.Add(component);
            }

            component.OnAddedToScene();
        }
    }
}
