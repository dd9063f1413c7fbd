using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace LittleFixes.Engine.Assets;

/// <summary>
/// A scene or template file: a JSON tree of objects, each with its components and their values by field
/// name. A scene file is <c>{"name": "...", "objects": [ ... ]}</c>; a template file is a single object.
///
/// Object keys: name, tag, layer, active, position [x, y(, z)], rotation (degrees), scale (number or
/// [x, y]), components [{"type": "ClassName", field: value, ...}], children [...], and "template" to
/// place a clone of another template (its own keys then override name, place and activity).
/// Values (read by <see cref="FieldValues"/>, as settings files are): numbers, booleans, strings, enum
/// names or numbers, [x, y(, z)] vectors, "#RRGGBB(AA)" colours, lists, nested records as objects,
/// assets and templates by resource path ("Art/tree", "Templates/door"), {"ref": "Root/Child"} for an
/// object, its transform or a component of the field's type (or, for a field typed by an interface, the
/// first that implements it) in the same file, and bound operations ["Menu.Play", {"call": "X.Y", "target": "Path", "arg": 1}]:
/// without a target an operation binds to the nearest such component (the same object, its parents,
/// then the first in the file), or to the live one elsewhere when the file has none.
/// </summary>
public sealed class SceneFile
{
    private readonly JsonElement _root;

    /// <summary>
    /// Private, so an instance comes only from Parse, which has checked that the root is a JSON
    /// object; TryGetProperty would throw on any other kind.
    /// </summary>
    private SceneFile(AssetDatabase assets, string resourcePath, string filePath, JsonElement root, string name)
    {
        Assets = assets;
        ResourcePath = resourcePath;
        FilePath = filePath;
        _root = root;
        Name = name;
    }

    public AssetDatabase Assets { get; }
    public string ResourcePath { get; }
    public string FilePath { get; }
    public string Name { get; }
    /// <summary>
    /// Decided by the key alone: an "objects" value that is not a list still counts as a scene here
    /// and fails in BuildRoots.
    /// </summary>
    public bool IsScene => _root.TryGetProperty("objects", out _);

    public static SceneFile Parse(AssetDatabase assets, string resourcePath, string filePath, string json)
    {
        using var doc = JsonText.Parse(json, JsonText.ContentOptions);
        // The document and its elements become unusable when this method returns; the clone stays
        // readable for as long as the SceneFile holds it.
        var root = doc.RootElement.Clone();
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException($"{filePath}: the top level must be an object");
        // A missing or non-string name falls back to the last part of the resource path:
        // "Templates/door" gives "door".
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : System.IO.Path.GetFileName(resourcePath);
        return new SceneFile(assets, resourcePath, filePath, root, name);
    }

    /// <summary>Builds the file's objects outside every scene, all values set and references resolved.</summary>
    public List<GameObject> BuildRoots(Runtime runtime)
    {
        // A new Builder for each call keeps the queue and the roots of one build apart from the
        // next, so two calls give two independent sets of objects.
        var b = new Builder(this, runtime);
        if (_root.TryGetProperty("objects", out var objs))
        {
            if (objs.ValueKind != JsonValueKind.Array) throw b.Fail("", "objects", "must be a list");
            foreach (var o in objs.EnumerateArray()) b.Roots.Add(b.BuildObject(o, null, ""));
        }
        else b.Roots.Add(b.BuildObject(_root, null, ""));
        // Must follow the loop over all roots: a value in the first root may refer to an object in
        // the last.
        b.SetValues();
        return b.Roots;
    }

    /// <summary>Builds a template file into one detached root.</summary>
    public GameObject BuildTemplate(Runtime runtime)
    {
        var roots = BuildRoots(runtime);
        // The count is taken after the build, so a file with an "objects" list of exactly one
        // entry is accepted as well.
        if (roots.Count != 1) throw new SceneFileException($"{FilePath}: a template needs exactly one root object, found {roots.Count}");
        return roots[0];
    }

    /// <summary>Builds the file into a scene: every object exists before the first one wakes.</summary>
    internal void Instantiate(Runtime runtime, Scene scene, List<GameObject> roots)
    {
        // Three separate loops, not one: merged, the first root would be refreshed while later
        // roots were still missing from the scene.
        foreach (var r in roots) scene.AddRoot(r);
        foreach (var r in roots) Scene.SetSceneRecursive(r, scene);
        foreach (var r in roots) r.RefreshActive();
    }

    private sealed class Builder(SceneFile file, Runtime runtime)
    {
        public readonly List<GameObject> Roots = new();
        private readonly List<(Component component, JsonElement def, string path)> _pending = new();
        private GameObject? _owner;

        public SceneFileException Fail(string objectPath, string field, string what) =>
            new($"{file.FilePath}: object \"{objectPath}\"{(field.Length > 0 ? $", field \"{field}\"" : "")}: {what}");

        public GameObject BuildObject(JsonElement def, Transform? parent, string parentPath)
        {
            if (def.ValueKind != JsonValueKind.Object) throw Fail(parentPath, "", "an object must be a JSON object");
            string name = def.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
            string path = parentPath.Length == 0 ? name : parentPath + "/" + name;

            GameObject go;
            if (def.TryGetProperty("template", out var tpl))
            {
                if (tpl.ValueKind != JsonValueKind.String) throw Fail(path, "template", "must be a resource path");
                if (AssetDatabase.IsBadPath(tpl.GetString()!)) throw Fail(path, "template", $"\"{tpl.GetString()}\" is not a valid path");
                var template = file.Assets.LoadTemplate(tpl.GetString()!) ?? throw Fail(path, "template", $"no template \"{tpl.GetString()}\"");
                go = ObjectCloner.Clone(template);
                if (!def.TryGetProperty("name", out _)) { name = go.Name; path = parentPath.Length == 0 ? name : parentPath + "/" + name; }
            }
            else go = new GameObject(runtime, name);
            go.Name = name;
            if (parent != null) parent.AddChildRaw(go.Transform);

            foreach (var p in def.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": case "template": case "children": case "components": break;
                    case "tag": go.Tag = Str(p.Value, path, "tag"); break;
                    case "layer": go.Layer = Int(p.Value, path, "layer"); break;
                    case "active":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(path, "active", "must be true or false");
                        if (!p.Value.GetBoolean()) go.SetActiveSilently(false);
                        break;
                    case "position": go.Transform.LocalPosition = (Vector3)Convert(p.Value, typeof(Vector3), path, "position")!; break;
                    case "rotation": go.Transform.LocalRotation = (float)Convert(p.Value, typeof(float), path, "rotation")!; break;
                    case "scale":
                        go.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                            ? new Vector3(p.Value.GetSingle(), p.Value.GetSingle(), 1)
                            : (Vector3)Convert(p.Value, typeof(Vector3), path, "scale")! with { Z = 1 };
                        break;
                    default: throw Fail(path, p.Name, "objects have no such key");
                }
            }

            if (def.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw Fail(path, "components", "must be a list");
                foreach (var c in comps.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                        throw Fail(path, "components", "each component needs a \"type\"");
                    var tn = typeName.GetString()!;
                    var type = ComponentTypes.Find(tn)
                               ?? throw Fail(path, "type", ComponentTypes.IsAmbiguous(tn) ? $"\"{tn}\" names several components; give the full name" : $"no component type \"{tn}\"");
                    var component = (Component)Activator.CreateInstance(type)!;
                    go.Attach(component);
                    _pending.Add((component, c, path));
                }
            }

            if (def.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw Fail(path, "children", "must be a list");
                foreach (var ch in children.EnumerateArray()) BuildObject(ch, go.Transform, path);
            }
            return go;
        }

        public void SetValues()
        {
            foreach (var (component, def, path) in _pending)
            {
                _owner = component.GameObject;
                var type = component.GetType();
                foreach (var p in def.EnumerateObject())
                {
                    if (p.Name == "type") continue;
                    var member = SerializedMembers.Find(type, p.Name) ?? throw Fail(path, p.Name, $"{type.Name} has no such field");
                    var value = Convert(p.Value, member.Type, path, $"{type.Name}.{p.Name}");
                    try { member.Set(component, value); }
                    catch (Exception e) when (e is ArgumentException or TargetInvocationException)
                    {
                        throw Fail(path, $"{type.Name}.{p.Name}", (e.InnerException ?? e).Message);
                    }
                }
                runtime.RaiseComponentLoaded(component);
            }
        }

        private string Str(JsonElement e, string path, string field) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(path, field, "must be a string");

        private int Int(JsonElement e, string path, string field) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Fail(path, field, "must be a whole number");

        // The values every file kind writes are read by FieldValues; a scene file adds references to its
        // objects, assets and templates by path, and bound operations.
        private object? Convert(JsonElement e, Type t, string path, string field)
        {
            try
            {
                return FieldValues.Convert(e, t, "scene file", (JsonElement x, Type xt, string within, out object? value) =>
                {
                    value = SceneValue(x, xt, path, field + within, out bool read);
                    return read;
                });
            }
            catch (FieldValueException f)
            {
                throw Fail(path, field + f.Within, f.Message);
            }
        }

        private object? SceneValue(JsonElement e, Type t, string path, string field, out bool read)
        {
            read = true;
            if (t == typeof(ActionList)) return Actions(e, path, field);
            if (e.ValueKind == JsonValueKind.Null && !t.IsValueType)
            {
                read = false;
                return null;
            }
            if (t == typeof(GameObject))
            {
                if (e.ValueKind == JsonValueKind.String)
                    return BadPath(e.GetString()!, path, field) ? null : MissingAsNull(file.Assets.LoadTemplate(e.GetString()!), path, field, "template", e.GetString()!);
                return Ref(e, path, field);
            }
            if (t == typeof(Transform)) return Ref(e, path, field).Transform;
            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            {
                var go = Ref(e, path, field);
                return go.GetComponent(t) ?? throw Fail(path, field, $"\"{go.Path}\" has no {t.Name}");
            }
            if (typeof(IAssetMarker).IsAssignableFrom(t))
            {
                var p = Str(e, path, field);
                return BadPath(p, path, field) ? null : MissingAsNull(file.Assets.Load(t, p), path, field, t.Name, p);
            }
            read = false;
            return null;
        }

        // A missing picture, sound or template is reported and left empty; the rest of the file still loads.
        // A path no file can have (an escaped NUL, say) names nothing: reported here, once, and never handed to the file system.
        private bool BadPath(string assetPath, string path, string field)
        {
            if (!AssetDatabase.IsBadPath(assetPath)) return false;
            runtime.Log.Fault($"{file.FilePath}: object \"{path}\", field \"{field}\": \"{assetPath}\" is not a valid path; left empty");
            return true;
        }

        private object? MissingAsNull(object? asset, string path, string field, string kind, string assetPath)
        {
            if (asset == null) runtime.Log.Fault($"{file.FilePath}: object \"{path}\", field \"{field}\": no {kind} at \"{assetPath}\"; left empty");
            return asset;
        }

        private GameObject Ref(JsonElement e, string path, string field)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
                throw Fail(path, field, "must be {\"ref\": \"path/from/the/root\"}");
            var target = r.GetString()!;
            return Resolve(target) ?? throw Fail(path, field, $"no object at \"{target}\" in this file");
        }

        private GameObject? Resolve(string target)
        {
            int slash = target.IndexOf('/');
            string first = slash < 0 ? target : target[..slash];
            foreach (var root in Roots)
            {
                if (root.Name != first) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(target[(slash + 1)..]);
                if (t != null) return t.GameObject;
            }
            return null;
        }

        private ActionList Actions(JsonElement e, string path, string field)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(path, field, "must be a list of operations");
            var list = new ActionList();
            foreach (var x in e.EnumerateArray())
            {
                string call;
                GameObject? target = null;
                object? arg = null;
                JsonElement argEl = default;
                bool hasArg = false;
                if (x.ValueKind == JsonValueKind.String) call = x.GetString()!;
                else if (x.ValueKind == JsonValueKind.Object && x.TryGetProperty("call", out var c) && c.ValueKind == JsonValueKind.String)
                {
                    call = c.GetString()!;
                    if (x.TryGetProperty("target", out var tg))
                    {
                        var tp = Str(tg, path, field);
                        target = Resolve(tp) ?? throw Fail(path, field, $"no object at \"{tp}\" in this file");
                    }
                    hasArg = x.TryGetProperty("arg", out argEl);
                }
                else throw Fail(path, field, "an operation is \"Class.Operation\" or {\"call\": \"Class.Operation\"}");

                int dot = call.LastIndexOf('.');
                if (dot <= 0) throw Fail(path, field, $"\"{call}\" is not Class.Operation");
                var type = ComponentTypes.Find(call[..dot]) ?? throw Fail(path, field, $"no component type \"{call[..dot]}\"");
                var name = call[(dot + 1)..];
                MethodInfo? method = null;
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (m.Name != name) continue;
                    int pc = m.GetParameters().Length;
                    if ((hasArg && pc == 1) || (!hasArg && pc == 0)) { method = m; break; }
                }
                if (method == null) throw Fail(path, field, $"{type.Name} has no public operation {name} taking {(hasArg ? "one argument" : "no argument")}");
                if (hasArg) arg = Convert(argEl, method.GetParameters()[0].ParameterType, path, field + ".arg");

                Component? component = null;
                if (target != null) component = target.GetComponent(type) ?? throw Fail(path, field, $"\"{target.Path}\" has no {type.Name}");
                else
                {
                    // The nearest one wins: on the bound object, then up its parents, then anywhere in the file.
                    for (var t = _owner?.Transform; t != null && component == null; t = t.Parent) component = t.GameObject.GetComponent(type);
                    foreach (var root in Roots)
                    {
                        if (component != null) break;
                        component = root.GetComponentInChildren(type, includeInactive: true);
                    }
                }
                list.Bindings.Add(new ActionBinding(type, method, component, arg));
            }
            return list;
        }
    }
}
