using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Tests.Fixtures;

/// <summary>Module images for the tests: the sample logic module and small ones built on the spot.</summary>
public static class ModuleFixtures
{
    private static readonly Lazy<byte[]> _gameLogic = new(() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "GameLogic.dll")));
    private static readonly Lazy<byte[]> _logicA = new(BuildLogicA);
    private static readonly Lazy<byte[]> _logicB = new(BuildLogicB);

    public static byte[] GameLogic => _gameLogic.Value;

    /// <summary>"LogicA": static class A.Answer with Get() returning 42 and Fail() throwing.</summary>
    public static byte[] LogicA => _logicA.Value;

    /// <summary>"LogicB": static class B.Asker whose Get() returns A.Answer.Get() + 1, so it needs LogicA.</summary>
    public static byte[] LogicB => _logicB.Value;

    /// <summary>The sample image with its CLI header entry cleared: a PE file a loader sees as native code.</summary>
    public static byte[] WithoutManagedHeader()
    {
        var bytes = (byte[])GameLogic.Clone();
        using var pe = new PEReader(new MemoryStream(GameLogic));
        var headers = pe.PEHeaders;
        var optionalHeaderStart = headers.PEHeaderStartOffset;
        // The CLI header is data directory 14; each entry is 8 bytes after the fixed part of the optional header.
        var directoriesStart = optionalHeaderStart + (headers.PEHeader!.Magic == PEMagic.PE32Plus ? 112 : 96);
        Array.Clear(bytes, directoriesStart + 14 * 8, 8);
        return bytes;
    }

    /// <summary>Managed metadata with a module row and no assembly manifest.</summary>
    public static byte[] BareModule()
    {
        var metadata = new MetadataBuilder();
        metadata.AddModule(0, metadata.GetOrAddString("Bare.netmodule"), metadata.GetOrAddGuid(Guid.NewGuid()), default, default);
        metadata.AddTypeDefinition(default, default, metadata.GetOrAddString("<Module>"), default, MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        var builder = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(metadata), new BlobBuilder());
        var blob = new BlobBuilder();
        builder.Serialize(blob);
        return blob.ToArray();
    }

    /// <summary>What the entry type of a <see cref="Logic"/> module holds.</summary>
    public enum Entry
    {
        /// <summary>GameApp.Entrance(object[]) keeps its argument in GameApp.Received and counts calls in GameApp.Calls.</summary>
        Records,

        /// <summary>GameApp.Entrance throws InvalidOperationException("entrance failed").</summary>
        Throws,

        /// <summary>A GameApp type without an Entrance method.</summary>
        NoEntrance,

        /// <summary>No GameApp type at all (the entry sits in Game.App).</summary>
        NoGameApp,
    }

    /// <summary>A small logic module named <paramref name="name"/> whose entry type is as <paramref name="entry"/> says.</summary>
    public static byte[] Logic(string name, Entry entry = Entry.Records)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var type = assembly.DefineDynamicModule(name).DefineType(
            entry == Entry.NoGameApp ? "Game.App" : "GameApp",
            TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var received = type.DefineField("Received", typeof(object[]), FieldAttributes.Public | FieldAttributes.Static);
        var calls = type.DefineField("Calls", typeof(int), FieldAttributes.Public | FieldAttributes.Static);
        if (entry != Entry.NoEntrance)
        {
            var il = type.DefineMethod("Entrance", MethodAttributes.Public | MethodAttributes.Static, typeof(void), [typeof(object[])]).GetILGenerator();
            if (entry == Entry.Throws)
            {
                il.Emit(OpCodes.Ldstr, "entrance failed");
                il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
                il.Emit(OpCodes.Throw);
            }
            else
            {
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Stsfld, received);
                il.Emit(OpCodes.Ldsfld, calls);
                il.Emit(OpCodes.Ldc_I4_1);
                il.Emit(OpCodes.Add);
                il.Emit(OpCodes.Stsfld, calls);
                il.Emit(OpCodes.Ret);
            }
        }

        type.CreateType();
        return Save(assembly);
    }

    private static byte[] BuildLogicA()
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("LogicA"), typeof(object).Assembly);
        var type = assembly.DefineDynamicModule("LogicA").DefineType("A.Answer", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);

        var get = type.DefineMethod("Get", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes).GetILGenerator();
        get.Emit(OpCodes.Ldc_I4, 42);
        get.Emit(OpCodes.Ret);

        var fail = type.DefineMethod("Fail", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator();
        fail.Emit(OpCodes.Ldstr, "logic failed");
        fail.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor(new[] { typeof(string) })!);
        fail.Emit(OpCodes.Throw);

        type.CreateType();
        return Save(assembly);
    }

    private static byte[] BuildLogicB()
    {
        // Reference A.Answer.Get through a throwaway context; the saved image refers to it by module name only.
        var scratch = new AssemblyLoadContext("fixture", isCollectible: true);
        try
        {
            var answer = scratch.LoadFromStream(new MemoryStream(LogicA)).GetType("A.Answer", throwOnError: true)!;
            var assembly = new PersistedAssemblyBuilder(new AssemblyName("LogicB"), typeof(object).Assembly);
            var type = assembly.DefineDynamicModule("LogicB").DefineType("B.Asker", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
            var il = type.DefineMethod("Get", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes).GetILGenerator();
            il.Emit(OpCodes.Call, answer.GetMethod("Get")!);
            il.Emit(OpCodes.Ldc_I4_1);
            il.Emit(OpCodes.Add);
            il.Emit(OpCodes.Ret);
            type.CreateType();
            return Save(assembly);
        }
        finally
        {
            scratch.Unload();
        }
    }

    private static byte[] Save(PersistedAssemblyBuilder assembly)
    {
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }
}
