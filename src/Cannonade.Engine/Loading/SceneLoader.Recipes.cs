namespace Cannonade.Engine.Loading;

using System.Numerics;
using System.Text.Json;
using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;

/// <summary>
/// What the first load of a kept parse read, kept with it: each entry's id and pose, each
/// component's type and each field's value, in file order. A later load of the same parse makes
/// its objects from it instead of reading and checking the JSON again: the parse passed every check
/// once, and nothing it holds can change. Only what depends on the load is done again: object
/// references are found among the new objects, values of registered readers (graphs) are read
/// again (they name other files), and the template references are checked again when one names a
/// survivor.
/// </summary>
public sealed partial class SceneLoader
{
    private enum FieldSource
    {
        Value,
        ObjectId,
        Reader,
    }

    private ReplayWork? spareWork;

    // Counts loads, telling apart two loads that used the same id dictionary.
    private long loads;

    private SceneDefinition Replay(SceneRecipe recipe, object parse, string file, Func<string, SceneObject?>? survivors, List<string> filesRead)
    {
        var reader = new StrictJson(file);
        // One id dictionary and one set of lists serve every replayed load, emptied after each; a load within a load gets its own.
        var work = spareWork ?? new ReplayWork();
        spareWork = null;
        var objectsById = work.ObjectsById;
        var templateOwners = work.TemplateOwners;
        var objects = work.Objects;
        var objectOwners = work.ObjectOwners;
        loads++;
        try
        {
            // The templates' list is the definition's; the others are the load's work alone.
            var templates = new List<SceneObject>(recipe.Templates.Count);
            MakeObjects(recipe.Templates, isTemplate: true, objectsById, survivors: null, templates, templateOwners);
            MakeObjects(recipe.Objects, isTemplate: false, objectsById, survivors, objects, objectOwners);
            var keptFiles = new List<string>();
            var namesSurvivor = MakeComponents(reader, recipe.Templates, templates, templateOwners, objectsById, filesRead, keptFiles);
            namesSurvivor |= MakeComponents(reader, recipe.Objects, objects, objectOwners, objectsById, filesRead, keptFiles);
            // The first load checked the same references to the same entries; only a survivor, which
            // keeps what it has, can make them come out otherwise.
            if (namesSurvivor)
            {
                var placed = new List<PlacedComponent>();
                AddPlaced(recipe.Templates, templateOwners, placed);
                AddPlaced(recipe.Objects, objectOwners, placed);
                CheckTemplateReferences(reader, placed);
            }
            var live = new List<SceneObject>(objects.Count);
            foreach (var sceneObject in objects)
            {
                if (!sceneObject.HasScene)
                {
                    live.Add(sceneObject);
                }
            }

            // The physics settings are the scene's own to change, so each load gets its copy.
            var physics = recipe.Physics!.Copy();
            return new SceneDefinition(file, recipe.Camera!, physics, templates, live) { Files = filesRead, KeptFiles = keptFiles, ParseKept = true, Parse = parse };
        }
        finally
        {
            work.Clear();
            spareWork = work;
        }
    }

    private static void MakeObjects(List<ObjectRecipe> recipes, bool isTemplate, Dictionary<string, SceneObject> objectsById, Func<string, SceneObject?>? survivors, List<SceneObject> made, List<SceneObject> owners)
    {
        foreach (var recipe in recipes)
        {
            var sceneObject = new SceneObject(recipe.Id, templateId: null, isTemplate)
            {
                Position = recipe.Position,
                Rotation = recipe.Rotation,
                IsPersistent = recipe.IsPersistent,
            };
            if (recipe.Active is { } active)
            {
                sceneObject.SetActiveSilently(active);
            }

            owners.Add(sceneObject);
            var placedObject = survivors?.Invoke(recipe.Id) ?? sceneObject;
            objectsById.Add(recipe.Id, placedObject);
            made.Add(placedObject);
        }
    }

    private static void AddPlaced(List<ObjectRecipe> recipes, List<SceneObject> owners, List<PlacedComponent> placed)
    {
        for (var index = 0; index < recipes.Count; index++)
        {
            var components = recipes[index].Components;
            for (var i = 0; i < components.Count; i++)
            {
                placed.Add(new PlacedComponent(owners[index], owners[index].Components[i], components[i].Type, components[i].Path));
            }
        }
    }

    // As SetComponents, entry by entry, a survivor's stand-in reading its files into keptFiles.
    // True when a field names a survivor.
    private bool MakeComponents(StrictJson reader, List<ObjectRecipe> recipes, List<SceneObject> made, List<SceneObject> owners, Dictionary<string, SceneObject> objectsById, List<string> filesRead, List<string> keptFiles)
    {
        var namesSurvivor = false;
        for (var index = 0; index < recipes.Count; index++)
        {
            var owner = owners[index];
            var isStandIn = !ReferenceEquals(owner, made[index]);
            foreach (var recipe in recipes[index].Components)
            {
                Component component;
                try
                {
                    component = MakeComponent(reader, recipe, owner, objectsById, isStandIn ? keptFiles : filesRead, ref namesSurvivor);
                }
                finally
                {
                    if (isStandIn)
                    {
                        foreach (var kept in keptFiles)
                        {
                            ContentFiles.Add(filesRead, kept);
                        }
                    }
                }

                owner.AddComponent(component);
            }
        }

        return namesSurvivor;
    }

    private Component MakeComponent(StrictJson reader, ComponentRecipe recipe, SceneObject owner, Dictionary<string, SceneObject> objectsById, List<string> filesRead, ref bool namesSurvivor)
    {
        var component = recipe.Type.Create();
        foreach (var field in recipe.Fields)
        {
            object? value;
            if (field.Source == FieldSource.ObjectId)
            {
                var named = objectsById.GetValueOrDefault((string)field.Value!)
                    ?? throw reader.Fail(field.Path, $"expected the id of an object or template in this file, found '{MessageText.Excerpt((string)field.Value!)}'");
                // Objects of this load join a scene later; a survivor is in one already.
                namesSurvivor |= named.HasScene;
                value = named;
            }
            else
            {
                value = field.Source == FieldSource.Reader
                    ? field.Reader!(field.Json, new SceneValueContext(reader.File, field.Path, objectsById, loads, owner, filesRead, lookups))
                    : field.Value;
            }

            field.Field.Set(component, value);
        }

        return component;
    }

    /// <summary>What a replayed load works with and leaves behind: the ids, the objects made and their owners (a survivor's stand-in).</summary>
    private sealed class ReplayWork
    {
        public Dictionary<string, SceneObject> ObjectsById { get; } = new(StringComparer.Ordinal);

        public List<SceneObject> TemplateOwners { get; } = [];

        public List<SceneObject> Objects { get; } = [];

        public List<SceneObject> ObjectOwners { get; } = [];

        public void Clear()
        {
            ObjectsById.Clear();
            TemplateOwners.Clear();
            Objects.Clear();
            ObjectOwners.Clear();
        }
    }

    /// <summary>The objects of a kept parse as its first load read them.</summary>
    private sealed class SceneRecipe
    {
        public CameraDefinition? Camera { get; set; }

        public PhysicsSettings? Physics { get; set; }

        public List<ObjectRecipe> Templates { get; } = [];

        public List<ObjectRecipe> Objects { get; } = [];
    }

    private sealed record ObjectRecipe(string Id, Vector3 Position, Vector3 Rotation, bool IsPersistent, bool? Active)
    {
        public List<ComponentRecipe> Components { get; } = [];
    }

    private sealed record ComponentRecipe(ComponentType Type, string Path)
    {
        public List<FieldRecipe> Fields { get; } = [];
    }

    // Value: the value read (immutable: a number, vector, colour, enum or string), set again as it is.
    // ObjectId: the id of the object or template named. Reader: the JSON, read again by the registered reader.
    private sealed record FieldRecipe(SceneField Field, string Path, FieldSource Source, object? Value, JsonElement Json, SceneValueReader? Reader);
}
