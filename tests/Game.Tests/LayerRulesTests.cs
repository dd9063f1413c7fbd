/*
 * Enforces which assemblies may depend on which by reading compiled metadata and the dependency
 * file. The first two tests compare an assembly's references and its declared dependencies,
 * followed transitively, with the forbidden names. The third goes type by type:
 * AssembliesNamedByType passes base types, signatures, attributes and the tokens found in method
 * bodies to Names, which reduces each to the assemblies it comes from. Results are gathered under
 * the outermost type, so the test can name the one type allowed to touch the window.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests;

/// <summary>
/// The layers, read off the built assemblies: the engine knows neither the window library nor the game,
/// the window backend does not know the game, and inside the game only the window wiring names the
/// window. Both what the projects declare (the dependency graph) and what the code names (every type's
/// signatures, attributes and method bodies) are checked, so neither a stray package reference nor one
/// stray call slips through.
/// </summary>
public class LayerRulesTests
{
    /// <summary>
    /// These names are compared with assembly names in metadata and with library names in the
    /// dependency file, so they must match both.
    /// </summary>
    private const string Engine = "LittleFixes.Engine";
    private const string Backend = "LittleFixes.Engine.Raylib";
    private const string RaylibCs = "Raylib-cs";
    private const string Game = "LittleFixes";

    private static readonly string[] Window = { Backend, RaylibCs };

    [Fact]
    public void The_engine_references_neither_raylib_nor_the_game()
    {
        var forbidden = Window.Append(Game).ToArray();
        Assert.Empty(AssemblyReferences(typeof(Runtime).Assembly.Location).Intersect(forbidden));
        // The compiler leaves out references that no code uses, so a package that is declared but
        // unused shows up only here.
        Assert.Empty(DeclaredDependencies(Engine).Intersect(forbidden));
    }

    [Fact]
    public void The_window_backend_does_not_reference_the_game()
    {
        // The backend is found by file name in the test's output folder, so it has to be copied
        // there by the build.
        var path = Path.Combine(AppContext.BaseDirectory, Backend + ".dll");
        Assert.DoesNotContain(Game, AssemblyReferences(path));
        Assert.DoesNotContain(Game, DeclaredDependencies(Backend));
    }

    [Fact]
    public void In_the_game_only_the_window_wiring_touches_raylib()
    {
        var uses = AssembliesNamedByType(typeof(GameLauncher).Assembly.Location);
        var touching = uses.Where(u => u.Value.Overlaps(Window)).Select(u => u.Key).Order().ToArray();
        // Exactly the wiring: were the reading of the code broken, it would find nothing and fail here too.
        Assert.Equal(new[] { typeof(WindowFactory).FullName }, touching);
    }

    private static string[] AssemblyReferences(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        // ToArray runs the query while the reader is still open; a lazy result would read the
        // metadata after it was disposed.
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToArray();
    }

    // Every package and project a project depends on, directly or not, from the test run's dependency file.
    private static HashSet<string> DeclaredDependencies(string project)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "LittleFixes.Game.Tests.deps.json")));
        var libraries = doc.RootElement.GetProperty("targets").EnumerateObject().First().Value;
        var byName = new Dictionary<string, JsonElement>();
        // Keys have the form name/version, and only the part before the slash is kept, because
        // dependencies are looked up by name alone.
        foreach (var lib in libraries.EnumerateObject()) byName[lib.Name[..lib.Name.IndexOf('/')]] = lib.Value;
        // An unknown project would otherwise give an empty set, and the tests that look for
        // forbidden names would pass without checking anything.
        Assert.True(byName.ContainsKey(project), $"{project} is not in the dependency file");

        var found = new HashSet<string>();
        var todo = new Stack<string>();
        todo.Push(project);
        // Follows dependencies from a work list. If A needs B and B needs C, popping A finds B and
        // popping B finds C, giving B and C. Add returns false for a name already found, so shared
        // or circular dependencies are not walked twice. Libraries without a dependencies entry
        // add nothing.
        while (todo.Count > 0)
            if (byName.TryGetValue(todo.Pop(), out var lib) && lib.TryGetProperty("dependencies", out var deps))
                foreach (var d in deps.EnumerateObject())
                    if (found.Add(d.Name)) todo.Push(d.Name);
        return found;
    }

    /// <summary>For each type (nested and compiler-made types count as the type they sit in), the other assemblies it names.</summary>
    private static Dictionary<string, HashSet<string>> AssembliesNamedByType(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var names = new Names(md);
        var result = new Dictionary<string, HashSet<string>>();
        foreach (var th in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(th);
            // Closures, iterators and async state machines are nested types, so climbing to the
            // outermost type charges their code to the class it was written in. Only that
            // outermost type carries the namespace in metadata.
            var outer = type;
            while (!outer.GetDeclaringType().IsNil) outer = md.GetTypeDefinition(outer.GetDeclaringType());
            string owner = Join(md.GetString(outer.Namespace), md.GetString(outer.Name));
            // A type and its nested types share one set, whichever of them is met first.
            if (!result.TryGetValue(owner, out var set)) result[owner] = set = new HashSet<string>();

            // The base type handle is nil for interfaces, which Of ignores.
            names.Of(type.BaseType, set);
            foreach (var ih in type.GetInterfaceImplementations()) names.Of(md.GetInterfaceImplementation(ih).Interface, set);
            names.Attributes(type.GetCustomAttributes(), set);
            foreach (var gh in type.GetGenericParameters())
                foreach (var ch in md.GetGenericParameter(gh).GetConstraints()) names.Of(md.GetGenericParameterConstraint(ch).Type, set);
            foreach (var fh in type.GetFields())
            {
                var field = md.GetFieldDefinition(fh);
                set.UnionWith(field.DecodeSignature(names, null));
                names.Attributes(field.GetCustomAttributes(), set);
            }
            foreach (var ph in type.GetProperties()) names.Add(md.GetPropertyDefinition(ph).DecodeSignature(names, null), set);
            foreach (var mh in type.GetMethods())
            {
                var method = md.GetMethodDefinition(mh);
                names.Add(method.DecodeSignature(names, null), set);
                names.Attributes(method.GetCustomAttributes(), set);
                // An address of 0 means there is no IL body to read, as for abstract and interface
                // methods.
                if (method.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                // Local variable types have a signature of their own and need not appear in any
                // instruction, so they are read separately.
                if (!body.LocalSignature.IsNil)
                    foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(names, null)) set.UnionWith(local);
                foreach (var token in Tokens(body.GetILReader())) names.Of(MetadataTokens.EntityHandle(token), set);
            }
        }
        return result;
    }

    private static string Join(string ns, string name) => ns.Length > 0 ? ns + "." + name : name;

    // The operand sizes of every IL instruction, from the framework's own table.
    private static readonly Dictionary<short, System.Reflection.Emit.OperandType> Operands =
        typeof(System.Reflection.Emit.OpCodes).GetFields()
            .Select(f => (System.Reflection.Emit.OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

    // The metadata tokens a method body names: the operands of calls, field reads, casts, ldtoken and the like.
    private static List<int> Tokens(BlobReader il)
    {
        var tokens = new List<int>();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE starts a two-byte opcode, and the table is keyed by the signed 16-bit value.
            // The bytes FE 06 become 0xFE06, which wraps to -506, the key for ldftn.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // Each operand must be passed by its exact size. One byte too many or too few would
            // make the loop take operand bytes for opcodes from there on.
            switch (Operands[code])
            {
                case System.Reflection.Emit.OperandType.InlineField:
                case System.Reflection.Emit.OperandType.InlineMethod:
                case System.Reflection.Emit.OperandType.InlineTok:
                case System.Reflection.Emit.OperandType.InlineType:
                case System.Reflection.Emit.OperandType.InlineSig:
                    tokens.Add(il.ReadInt32()); break;
                case System.Reflection.Emit.OperandType.InlineNone: break;
                case System.Reflection.Emit.OperandType.ShortInlineBrTarget:
                case System.Reflection.Emit.OperandType.ShortInlineI:
                case System.Reflection.Emit.OperandType.ShortInlineVar:
                    il.Offset += 1; break;
                case System.Reflection.Emit.OperandType.InlineVar: il.Offset += 2; break;
                case System.Reflection.Emit.OperandType.InlineI8:
                case System.Reflection.Emit.OperandType.InlineR: il.Offset += 8; break;
                // NOTE: the count is read before the offset is taken; "Offset += 4 * ReadInt32()" would lose the count's own 4 bytes.
                case System.Reflection.Emit.OperandType.InlineSwitch:
                    // A switch holds a count and then that many 4-byte targets; with 3 targets, 4
                    // bytes are read and 12 skipped.
                    int targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                // The remaining kinds take 4 bytes: long branch targets, 32-bit integers, short
                // floats and string tokens. A string token names no type, so it is skipped and not
                // collected.
                default: il.Offset += 4; break;
            }
        }
        return tokens;
    }

    /// <summary>Reads a signature or handle as the set of other assemblies it names.</summary>
    private sealed class Names(MetadataReader md) : ISignatureTypeProvider<string[], object?>
    {
        /// <summary>
        /// Shared answer for whatever names no other assembly, such as primitives, generic
        /// parameters and types defined in this assembly.
        /// </summary>
        private static readonly string[] None = Array.Empty<string>();

        /// <summary>
        /// Adds the assemblies behind one handle to the set, calling itself for handles that wrap
        /// another. Nil handles and kinds without a case add nothing.
        /// </summary>
        public void Of(EntityHandle h, HashSet<string> into)
        {
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeReference:
                    into.UnionWith(GetTypeFromReference(md, (TypeReferenceHandle)h, 0)); break;
                case HandleKind.TypeSpecification:
                    // Constructed types such as arrays and generic instances are decoded with this
                    // object as the provider, so the Get methods below build the result from the
                    // inside out.
                    into.UnionWith(md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null)); break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)h);
                    // The parent gives the type that declares the member; the signature adds the
                    // types it takes, returns or holds, which may come from other assemblies.
                    Of(member.Parent, into);
                    if (member.GetKind() == MemberReferenceKind.Method) Add(member.DecodeMethodSignature(this, null), into);
                    else into.UnionWith(member.DecodeFieldSignature(this, null));
                    break;
                case HandleKind.MethodSpecification:
                    // A call to a generic method names the method and its type arguments, and
                    // either can bring in an assembly.
                    var generic = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    Of(generic.Method, into);
                    foreach (var t in generic.DecodeSignature(this, null)) into.UnionWith(t);
                    break;
                case HandleKind.StandaloneSignature:
                    // Tokens from method bodies reach this case only through calli, whose
                    // signature is a method signature. Local variable signatures are decoded by
                    // AssembliesNamedByType.
                    Add(md.GetStandaloneSignature((StandaloneSignatureHandle)h).DecodeMethodSignature(this, null), into); break;
                // Definitions are this assembly's own.
            }
        }

        public void Add(MethodSignature<string[]> sig, HashSet<string> into)
        {
            into.UnionWith(sig.ReturnType);
            foreach (var p in sig.ParameterTypes) into.UnionWith(p);
        }

        public void Attributes(CustomAttributeHandleCollection attributes, HashSet<string> into)
        {
            // An attribute is recorded through its constructor, whose parent is the attribute's
            // type.
            foreach (var a in attributes) Of(md.GetCustomAttribute(a).Constructor, into);
        }

        public string[] GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var scope = reader.GetTypeReference(handle).ResolutionScope;
            // A nested type's scope is the type around it, so the call climbs until it reaches the
            // assembly reference of the outermost type.
            return scope.Kind switch
            {
                HandleKind.AssemblyReference => new[] { reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) },
                HandleKind.TypeReference => GetTypeFromReference(reader, (TypeReferenceHandle)scope, rawTypeKind),
                _ => None,
            };
        }

        public string[] GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public string[] GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => None;
        public string[] GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public string[] GetGenericMethodParameter(object? genericContext, int index) => None;
        public string[] GetGenericTypeParameter(object? genericContext, int index) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned types add no assembly of their own, so the
        /// element's names pass through unchanged.
        /// </summary>
        public string[] GetSZArrayType(string[] elementType) => elementType;
        public string[] GetArrayType(string[] elementType, ArrayShape shape) => elementType;
        public string[] GetByReferenceType(string[] elementType) => elementType;
        public string[] GetPointerType(string[] elementType) => elementType;
        public string[] GetPinnedType(string[] elementType) => elementType;
        /// <summary>
        /// Modifiers are types themselves, such as the one marking a volatile field, so their
        /// assemblies count too.
        /// </summary>
        public string[] GetModifiedType(string[] modifier, string[] unmodifiedType, bool isRequired) => modifier.Concat(unmodifiedType).ToArray();
        /// <summary>
        /// Keeps both sides: a List of window types names the list's assembly and the window's.
        /// Duplicates do no harm, as callers merge the arrays into sets.
        /// </summary>
        public string[] GetGenericInstantiation(string[] genericType, ImmutableArray<string[]> typeArguments) =>
            genericType.Concat(typeArguments.SelectMany(a => a)).ToArray();
        public string[] GetFunctionPointerType(MethodSignature<string[]> signature) =>
            signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(p => p)).ToArray();
    }
}
