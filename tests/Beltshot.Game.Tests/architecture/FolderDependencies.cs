/*
 * Builds a graph of which top-level source folders refer to which, from a compiled assembly and
 * its portable debug symbols. Read first maps each outermost type to its source files and from
 * them to one folder, then walks the type definitions member by member. For each member a
 * TypeCollector gathers the named types in its Found set, and the local Record turns them into
 * references between folders and empties the set, so it has to run before the next member is
 * collected. The finished graph is then queried through counts, pairs and type-to-type listings.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Beltshot.Game.Tests.Architecture;

/// <summary>
/// Which of the game's rooms (its top folders: "play", "commerce", "ui") reaches which, read from the compiled
/// assembly: every type named by a type's base and interfaces, its attributes, the signatures of its fields,
/// methods, properties and events, and the locals and operands of its method bodies. A type belongs to the room its
/// files are in (read from the assembly's debug symbols), so a nested or compiler-made type counts as part of the
/// type around it; the folders inside a room ("play/board", "play/shooters") are one room and reach each other
/// freely. A reference is one member (or the type itself) naming one type of another room, however often it names it.
/// </summary>
public sealed class FolderDependencies
{
    /// <summary>
    /// Keyed by ordered folder pair; a key exists only once it has a reference, and From never
    /// equals To. The set removes repeats, so a method that names the same type five times counts
    /// once.
    /// </summary>
    private readonly Dictionary<(string From, string To), HashSet<(string Member, string Type)>> references = new();

    private FolderDependencies(IReadOnlyList<ClassSize> classes) => Classes = classes;

    /// <summary>The game's classes with the lines of the files they are written in, largest first.</summary>
    public IReadOnlyList<ClassSize> Classes { get; }

    /// <summary>Folder pairs with the references from the first to the second.</summary>
    public IEnumerable<(string From, string To, int Count)> Pairs =>
        references.Select(r => (r.Key.From, r.Key.To, r.Value.Count));

    /// <summary>
    /// Gives 0 for a pair without references, which includes a folder paired with itself.
    /// </summary>
    public int Count(string from, string to) => references.TryGetValue((from, to), out var set) ? set.Count : 0;

    /// <summary>The type-to-type references behind one folder pair, the types that are named most often first.</summary>
    public IEnumerable<string> Behind(string from, string to) =>
        references.TryGetValue((from, to), out var set)
            ? set.GroupBy(r => (Owner: r.Member.Split("::")[0], r.Type)).OrderByDescending(g => g.Count())
                .Select(g => $"{g.Key.Owner} -> {g.Key.Type} ({g.Count()})")
            : [];

    /// <summary>Folder pairs that reach each other, the first of each pair the one alphabetically first.</summary>
    public IEnumerable<(string A, string B)> BothWays =>
        references.Keys.Where(k => string.CompareOrdinal(k.From, k.To) < 0 && references.ContainsKey((k.To, k.From)))
            .OrderBy(k => k.From, StringComparer.Ordinal).ThenBy(k => k.To, StringComparer.Ordinal);

    /// <summary>
    /// Lines adds up whole files, so two classes written in one 300-line file have 300 lines each.
    /// </summary>
    public sealed record ClassSize(string Name, string Folder, int Lines, int Files);

    /// <summary>Reads the assembly at <paramref name="assemblyPath"/>, its symbols beside it, its sources under <paramref name="sourceRoot"/>.</summary>
    public static FolderDependencies Read(string assemblyPath, string sourceRoot)
    {
        // The metadata reader points into memory held by this reader, so both this and the symbol
        // reader must stay open until the walk is done.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        MetadataReader md = pe.GetMetadataReader();
        // Expects a separate symbol file in the portable format with the assembly's name; if it is
        // absent, opening it throws.
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        MetadataReader pdb = pdbProvider.GetMetadataReader();

        // A type with no source under the root gets no entry here, and so is left out of the graph
        // both as the one that refers and as the one referred to.
        Dictionary<TypeDefinitionHandle, HashSet<string>> files = FilesOfTypes(md, pdb, sourceRoot);
        var folderOf = new Dictionary<TypeDefinitionHandle, string>();
        // A type split over several folders goes to the one with most of its files: two in "play"
        // and one in "ui" make it "play". On a tie, the folder met first wins.
        foreach ((TypeDefinitionHandle type, HashSet<string> paths) in files)
            folderOf[type] = paths.GroupBy(FolderOf).OrderByDescending(g => g.Count()).First().Key;

        // Line counts come from the sources on disk, not from the symbols, so a file that was
        // compiled but has since been moved or deleted makes this throw.
        var classes = files.Select(f => new ClassSize(NameOf(md, f.Key), folderOf[f.Key],
                f.Value.Sum(p => File.ReadLines(Path.Combine(sourceRoot, p)).Count()), f.Value.Count))
            .OrderByDescending(c => c.Lines).ToList();
        var graph = new FolderDependencies(classes);

        var types = new TypeCollector(md);
        // The table lists nested types too, each on its own row; their members are recorded under
        // the name and folder of the outermost type.
        foreach (TypeDefinitionHandle handle in md.TypeDefinitions)
        {
            TypeDefinitionHandle owner = Outermost(md, handle);
            if (!folderOf.TryGetValue(owner, out string? from)) continue;
            string ownerName = NameOf(md, owner);

            // Files everything in Found as references made by one member, then empties it. An
            // empty name stands for the type itself: its base, interfaces and attributes.
            void Record(string member)
            {
                foreach (TypeDefinitionHandle target in types.Found)
                {
                    TypeDefinitionHandle targetOwner = Outermost(md, target);
                    // Drops targets that have no known folder and those in the folder the
                    // reference comes from.
                    if (!folderOf.TryGetValue(targetOwner, out string? to) || to == from) continue;
                    if (!graph.references.TryGetValue((from, to), out var set)) graph.references[(from, to)] = set = new();
                    set.Add((ownerName + "::" + member, NameOf(md, targetOwner)));
                }
                // Must run even when nothing was recorded, or the next member would be charged
                // with this one's types.
                types.Found.Clear();
            }

            TypeDefinition type = md.GetTypeDefinition(handle);
            // Interfaces have no base type and give a nil handle, which Add ignores.
            types.Add(type.BaseType);
            foreach (InterfaceImplementationHandle i in type.GetInterfaceImplementations()) types.Add(md.GetInterfaceImplementation(i).Interface);
            types.AddAttributes(type.GetCustomAttributes());
            Record("");

            foreach (FieldDefinitionHandle f in type.GetFields())
            {
                FieldDefinition field = md.GetFieldDefinition(f);
                // The decoded value is thrown away; decoding is done for its side effect, the
                // collector's callbacks adding to Found.
                field.DecodeSignature(types, null);
                types.AddAttributes(field.GetCustomAttributes());
                Record(md.GetString(field.Name));
            }
            // Properties count beside their accessors and backing field, so one auto-property with
            // get and set whose type is in another folder makes four references: field, property,
            // getter and setter.
            foreach (PropertyDefinitionHandle p in type.GetProperties())
            {
                PropertyDefinition property = md.GetPropertyDefinition(p);
                property.DecodeSignature(types, null);
                types.AddAttributes(property.GetCustomAttributes());
                Record(md.GetString(property.Name));
            }
            foreach (EventDefinitionHandle e in type.GetEvents())
            {
                EventDefinition ev = md.GetEventDefinition(e);
                types.Add(ev.Type);
                Record(md.GetString(ev.Name));
            }
            foreach (MethodDefinitionHandle m in type.GetMethods())
            {
                MethodDefinition method = md.GetMethodDefinition(m);
                method.DecodeSignature(types, null);
                types.AddAttributes(method.GetCustomAttributes());
                // An address of 0 means the method has no IL body, as with abstract and extern
                // methods, so there is nothing to read.
                if (method.RelativeVirtualAddress != 0) types.AddBody(pe.GetMethodBody(method.RelativeVirtualAddress));
                // The token keeps overloads apart, which would otherwise share one name and merge
                // into one reference. Code that needs the owner can still split at "::".
                Record(md.GetString(method.Name) + "#" + MetadataTokens.GetToken(m));
            }
        }
        return graph;
    }

    /// <summary>The room of a source path relative to the project: "ui" for "ui/HomePanel.cs", "play" for
    /// "play/board/PixelCube.cs".</summary>
    private static string FolderOf(string path)
    {
        int slash = path.IndexOf('/');
        // A file directly in the project root has no folder and is put in ".".
        return slash < 0 ? "." : path[..slash];
    }

    /// <summary>
    /// Climbs through the declaring types until there is none. Closures and iterator classes are
    /// nested types, so what a lambda refers to is credited to the class it is written in.
    /// </summary>
    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        while (md.GetTypeDefinition(handle).GetDeclaringType() is { IsNil: false } outer) handle = outer;
        return handle;
    }

    /// <summary>
    /// The bare metadata name, without namespace or enclosing types; types of the same name in one
    /// folder therefore share their entries in the graph.
    /// </summary>
    private static string NameOf(MetadataReader md, TypeDefinitionHandle handle) => md.GetString(md.GetTypeDefinition(handle).Name);

    // The source files (relative to the project, with '/') each outermost type is written in: those of its and its
    // nested types' method bodies, and, for a type without any, the documents the compiler records for it.
    private static Dictionary<TypeDefinitionHandle, HashSet<string>> FilesOfTypes(MetadataReader md, MetadataReader pdb, string sourceRoot)
    {
        // The closing slash makes the prefix test stop at a folder boundary: "/src/Game/" does not
        // match "/src/GameTools/A.cs".
        string root = Path.GetFullPath(sourceRoot).Replace('\\', '/').TrimEnd('/') + "/";
        string? Relative(DocumentHandle d)
        {
            string path = pdb.GetString(pdb.GetDocument(d).Name).Replace('\\', '/');
            // Null for sources outside the project and for generated ones under obj, so they
            // neither sway a type's folder nor add to its lines. The match is case-sensitive, so
            // the root must be spelled as the symbols record it.
            return path.StartsWith(root, StringComparison.Ordinal) && !path.Contains("/obj/", StringComparison.Ordinal) ? path[root.Length..] : null;
        }
        var files = new Dictionary<TypeDefinitionHandle, HashSet<string>>();
        void Add(TypeDefinitionHandle type, string? path)
        {
            if (path is null) return;
            TypeDefinitionHandle owner = Outermost(md, type);
            if (!files.TryGetValue(owner, out var set)) files[owner] = set = new();
            set.Add(path);
        }

        foreach (MethodDefinitionHandle m in md.MethodDefinitions)
        {
            // Symbol rows for methods run parallel to the assembly's method rows, which is why a
            // handle from one reader can be used in the other.
            MethodDebugInformation debug = pdb.GetMethodDebugInformation(m);
            TypeDefinitionHandle type = md.GetMethodDefinition(m).GetDeclaringType();
            // A method has a single document only if all its code is in one file. A constructor
            // that runs field initializers from two partial files has none, and its sequence
            // points name the files instead.
            if (!debug.Document.IsNil) Add(type, Relative(debug.Document));
            else if (!debug.SequencePointsBlob.IsNil)
                foreach (SequencePoint point in debug.GetSequencePoints()) Add(type, Relative(point.Document));
        }
        // Marks the debug records that list the documents of types without method code, such as
        // enums and plain interfaces, which the loop above cannot place.
        var typeDocuments = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
        foreach (CustomDebugInformationHandle c in pdb.CustomDebugInformation)
        {
            CustomDebugInformation info = pdb.GetCustomDebugInformation(c);
            // The parent check comes first and also makes the cast to a type handle below valid,
            // since records of other kinds hang on methods, modules and more.
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != typeDocuments) continue;
            // The value is a run of compressed integers, each the row number of a document, read
            // until the blob is used up.
            BlobReader blob = pdb.GetBlobReader(info.Value);
            while (blob.RemainingBytes > 0) Add((TypeDefinitionHandle)info.Parent, Relative(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())));
        }
        return files;
    }

    /// <summary>Collects the assembly's own types named by signatures, attributes and IL into <see cref="Found"/>.</summary>
    private sealed class TypeCollector(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// Operand kind for each opcode, keyed by its signed 16-bit value and taken by reflection
        /// from the runtime's own list; AddBody needs it to know how far to advance.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// Shared by all the Add methods and never cleared in this class; the caller empties it
        /// between members.
        /// </summary>
        public HashSet<TypeDefinitionHandle> Found { get; } = new();

        /// <summary>
        /// Resolves a handle to the types it names, calling itself where one handle wraps another.
        /// Type references, which point to other assemblies, match no case and add nothing.
        /// </summary>
        public void Add(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    // Using a field or method counts as naming the type that declares it; the
                    // field's type or the method's parameters are not added from here.
                    Found.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Found.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    // The parent is often a constructed generic type, whose specification is then
                    // decoded, so the arguments of a call on a generic class are found as well.
                    Add(md.GetMemberReference((MemberReferenceHandle)handle).Parent);
                    break;
                case HandleKind.MethodSpecification:
                    MethodSpecification generic = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call names both the method's declaring type and its type
                    // arguments, hence the two steps.
                    Add(generic.Method);
                    generic.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    StandaloneSignature signature = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // Standalone signatures describe either a body's locals or the target of an
                    // indirect call, and each form needs its own decoder.
                    if (signature.GetKind() == StandaloneSignatureKind.LocalVariables) signature.DecodeLocalSignature(this, null);
                    else signature.DecodeMethodSignature(this, null);
                    break;
            }
        }

        public void AddAttributes(CustomAttributeHandleCollection attributes)
        {
            // An attribute is stored as a constructor call, so its class is found as the type
            // declaring that constructor.
            foreach (CustomAttributeHandle a in attributes) Add(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Walks the IL one instruction at a time. Each operand must be passed by exactly its
        /// length, or its bytes would be taken for opcodes from there on.
        /// </summary>
        public void AddBody(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil) Add(body.LocalSignature);
            BlobReader il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE opens a two-byte opcode. For ceq, FE 01 gives 0xFE01, which as a short is
                // -511, the same key the table holds; without the cast to short the lookup would
                // miss.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                        // The operand is a count followed by that many four-byte offsets: 3
                        // targets mean 12 more bytes to pass.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineSig:
                        // These operands are metadata tokens that convert to entity handles. A
                        // string operand is a token too, but into the string heap, so it is merely
                        // skipped below.
                        Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default: il.Offset += 4; break; // InlineBrTarget, InlineI, InlineString, ShortInlineR
                }
            }
        }

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // The one decoder callback that records a type. The int result carries no meaning; it
            // only satisfies the interface.
            Found.Add(handle);
            return 0;
        }

        /// <summary>
        /// Decodes the nested specification with this same collector, so types inside it reach
        /// Found too.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Types of other assemblies belong to no folder and are dropped.
        /// </summary>
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        /// <summary>
        /// The decoder has already visited the generic type and its arguments when it calls this:
        /// for a list of PixelCube, the list went to the reference callback and PixelCube was added
        /// by the definition one. The same holds for arrays, pointers and the other wrappers here,
        /// so they need no work.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
