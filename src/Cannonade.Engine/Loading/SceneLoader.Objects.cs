/*
 * Builds a scene file's objects from its JSON in two passes. CreateObjects makes one object per
 * entry of a list and enters it in a shared id dictionary; SetComponents then walks the same list
 * and has CreateComponent make each component and set its fields. Ids are all entered before
 * fields are read, so a field can name an object that stands later in the list. The passes match
 * entries by position, so the made, owner and recipe lists must keep one element per entry, in
 * file order. When recipe lists are given, both passes also record what they read, for Replay to
 * build later loads from.
 */
namespace Cannonade.Engine.Loading;

using System.Numerics;
using System.Text.Json;
using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;

/// <summary>The objects of a scene file and their components: made, checked and set field by field.</summary>
public sealed partial class SceneLoader
{
    // owners gets, for each entry, the object its components are read into: the object made, or for a
    // survivor a stand-in that never joins the scene, so its entry and the files it names are still
    // checked (and watched) though the survivor keeps what it has.
    private static List<SceneObject> CreateObjects(StrictJson reader, JsonElement root, string key, bool isTemplate, Dictionary<string, SceneObject> objectsById, Func<string, SceneObject?>? survivors, out List<SceneObject> owners, List<ObjectRecipe>? recipes)
    {
        var made = new List<SceneObject>();
        owners = [];
        // A missing list counts as empty; SetComponents returns early on the same test, so it
        // never indexes the empty lists.
        if (!root.TryGetProperty(key, out var list))
        {
            return made;
        }

        reader.ExpectArray(list, $"$.{key}");
        // Checked before any object is made. The count covers this list alone, entries of
        // survivors included.
        if (list.GetArrayLength() > Scene.MaximumLiveObjects)
        {
            throw reader.Fail($"$.{key}", $"expected at most {Scene.MaximumLiveObjects} entries, found {list.GetArrayLength()}");
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"$.{key}[{index++}]";
            reader.ExpectObject(item, path, ObjectKeys);
            var id = reader.String(reader.Required(item, path, "id"), path + ".id");
            if (id.Length == 0 || id.Length > SceneLimits.MaximumIdLength || id.Contains('#', StringComparison.Ordinal) || id.Any(char.IsControl))
            {
                throw reader.Fail(path + ".id", $"expected a non-empty id of at most {SceneLimits.MaximumIdLength} characters without '#' or control characters, found '{MessageText.Excerpt(id)}'");
            }

            // The dictionary is the caller's and may already hold another list's ids, so an id
            // shared between a template and an object fails here too, with a path, before the Add
            // below could throw.
            if (objectsById.ContainsKey(id))
            {
                throw reader.Fail(path + ".id", $"expected a unique id, but '{MessageText.Excerpt(id)}' is used twice");
            }

            var sceneObject = new SceneObject(id, templateId: null, isTemplate)
            {
                Position = item.TryGetProperty("position", out var position) ? reader.Vector3(position, path + ".position", -SceneLimits.MaximumCoordinate, SceneLimits.MaximumCoordinate) : Vector3.Zero,
                Rotation = item.TryGetProperty("rotation", out var rotation) ? reader.Vector3(rotation, path + ".rotation", -SceneLimits.MaximumRotationDegrees, SceneLimits.MaximumRotationDegrees) : Vector3.Zero,
                IsPersistent = item.TryGetProperty("persistent", out var persistent) && reader.Bool(persistent, path + ".persistent"),
            };
            // Null keeps "not given" apart from an explicit true or false, so a replay calls
            // SetActiveSilently only where the entry set the value.
            bool? isActive = null;
            if (item.TryGetProperty("active", out var active))
            {
                isActive = reader.Bool(active, path + ".active");
                sceneObject.SetActiveSilently(isActive.Value);
            }

            // Recorded from the entry's own object even when a survivor takes its place, since a
            // later load of the same parse may have other survivors.
            recipes?.Add(new ObjectRecipe(id, sceneObject.Position, sceneObject.Rotation, sceneObject.IsPersistent, isActive));

            owners.Add(sceneObject);
            // With a survivor for id 'player', the dictionary and the made list get the survivor,
            // so references to 'player' reach the running object, while owners keeps the new one.
            var placedObject = survivors?.Invoke(id) ?? sceneObject;
            objectsById.Add(id, placedObject);
            made.Add(placedObject);
        }

        return made;
    }

    // A survivor's stand-in (its owner is not the object placed) reads its files into keptFiles, and
    // each into filesRead as soon as it is read, so that list keeps its first-read order.
    private void SetComponents(StrictJson reader, JsonElement root, string key, List<SceneObject> made, List<SceneObject> owners, Dictionary<string, SceneObject> objectsById, List<string> filesRead, List<string> keptFiles, List<PlacedComponent> placed, List<ObjectRecipe>? recipes)
    {
        if (!root.TryGetProperty(key, out var list))
        {
            return;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"$.{key}[{index}]";
            var objectRecipe = recipes?[index];
            var owner = owners[index];
            // The index moves on here, after its last use and before the continue below, so an
            // entry without components still advances all three lists.
            var isStandIn = !ReferenceEquals(owner, made[index++]);
            if (!item.TryGetProperty("components", out var components))
            {
                continue;
            }

            reader.ExpectArray(components, path + ".components");
            var componentIndex = 0;
            foreach (var entry in components.EnumerateArray())
            {
                var componentPath = $"{path}.components[{componentIndex++}]";
                (Component Component, ComponentType Type) created;
                try
                {
                    created = CreateComponent(reader, entry, componentPath, owner, objectsById, isStandIn ? keptFiles : filesRead, objectRecipe?.Components);
                }
                finally
                {
                    // Also when the file does not load: the caller watches it for the fix.
                    if (isStandIn)
                    {
                        foreach (var kept in keptFiles)
                        {
                            ContentFiles.Add(filesRead, kept);
                        }
                    }
                }

                var (component, type) = created;

                // Added only once its fields are set, and in file order: AddPlaced later pairs
                // owner.Components[i] with the i-th component recipe.
                owner.AddComponent(component);
                placed.Add(new PlacedComponent(owner, component, type, componentPath));
            }
        }
    }

    private (Component Component, ComponentType Type) CreateComponent(StrictJson reader, JsonElement entry, string path, SceneObject owner, Dictionary<string, SceneObject> objectsById, List<string> filesRead, List<ComponentRecipe>? recipes)
    {
        reader.ExpectObject(entry, path, ComponentKeys);
        var typeName = reader.String(reader.Required(entry, path, "type"), path + ".type");
        if (!registry.TryGetType(typeName, out var type))
        {
            throw reader.Fail(path + ".type", $"unknown component type '{MessageText.Excerpt(typeName)}'; expected one of {string.Join(", ", registry.TypeNames)}");
        }

        var component = type.Create();
        var recipe = recipes is null ? null : new ComponentRecipe(type, path);
        // Added before the fields are read. If one fails, the half-filled recipe is dropped with
        // the load, because Read stores a recipe only after Parse returns.
        recipes?.Add(recipe!);
        // Without fields the component keeps the values it was created with.
        if (!entry.TryGetProperty("fields", out var fields))
        {
            return (component, type);
        }

        // No key set is given because the names depend on the component type; the loop checks each
        // against type.Fields.
        reader.ExpectObject(fields, path + ".fields", keys: null);
        foreach (var property in fields.EnumerateObject())
        {
            var fieldPath = $"{path}.fields.{property.Name}";
            if (!type.Fields.TryGetValue(property.Name, out var field))
            {
                var known = type.Fields.Count == 0 ? "none" : string.Join(", ", type.Fields.Keys.Order(StringComparer.Ordinal));
                throw reader.Fail(fieldPath, $"unknown field '{MessageText.Excerpt(property.Name)}' of {typeName}; expected one of: {known}");
            }

            var context = new SceneValueContext(reader.File, fieldPath, objectsById, loads, owner, filesRead, lookups);
            var value = ReadValue(reader, property.Value, field, context);
            field.Set(component, value);
            // Decides how a replay gets the value again. A registered reader comes first, whatever
            // it returned, and keeps the JSON, which stays readable only while the kept parse is
            // undisposed. An object is stored by id, as the object itself belongs to this load: a
            // field naming 'crate2' stores "crate2" and is looked up among the next load's
            // objects. Anything else is stored as it is and shared by later loads, so it must be
            // immutable.
            recipe?.Fields.Add(registry.FindValueReader(field.ValueType) is { } custom
                ? new FieldRecipe(field, fieldPath, FieldSource.Reader, null, property.Value, custom)
                : value is SceneObject named
                    ? new FieldRecipe(field, fieldPath, FieldSource.ObjectId, named.Id, default, null)
                    : new FieldRecipe(field, fieldPath, FieldSource.Value, value, default, null));
        }

        return (component, type);
    }
}
