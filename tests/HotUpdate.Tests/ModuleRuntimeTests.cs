using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using GamePlatform.HotUpdate;
using Tests.Fixtures;

namespace HotUpdate.Tests;

public sealed class ModuleRuntimeTests
{
    public static TheoryData<string, ModuleLoadCode> BadImages => new()
    {
        { "empty", ModuleLoadCode.BadImage },
        { "text", ModuleLoadCode.BadImage },
        { "truncated", ModuleLoadCode.BadImage },
        { "header only", ModuleLoadCode.BadImage },
        { "native", ModuleLoadCode.NotManaged },
        { "bare module", ModuleLoadCode.NotAnAssembly },
    };

    [Fact]
    public void SampleLogicModuleLoadsFromBytesAndItsEntranceRuns()
    {
        var runtime = new ModuleRuntime("sample");
        var module = runtime.LoadLogicModule(ModuleFixtures.GameLogic);

        Assert.Equal("GameLogic", ModuleReflection.GetSimpleName(module));
        Assert.Equal(string.Empty, ModuleReflection.GetLocation(module));
        Assert.Same(runtime.LoadContext, AssemblyLoadContext.GetLoadContext(module));

        var gameApp = ModuleReflection.FindType(module, "GameApp");
        Assert.NotNull(gameApp);
        var entrance = ModuleReflection.FindStaticMethod(gameApp!, "Entrance");
        Assert.NotNull(entrance);

        var modules = new List<Assembly> { module };
        var result = ModuleReflection.InvokeStatic(entrance!, new object?[] { new object[] { modules } });

        Assert.Null(result);
        Assert.Equal(true, gameApp!.GetProperty("Entered")!.GetValue(null));
        Assert.Equal(1, gameApp.GetProperty("ModuleCount")!.GetValue(null));
        Assert.Equal(new[] { "GameLogic" }, ((IEnumerable)gameApp.GetProperty("ModuleNames")!.GetValue(null)!).Cast<string>());
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void BytesThatAreNoManagedModuleAreRefusedWithTheirReason(string kind, ModuleLoadCode expected)
    {
        var bytes = BadImage(kind);
        var runtime = new ModuleRuntime("bad");

        var error = Assert.Throws<ModuleLoadException>(() => runtime.LoadLogicModule(bytes));
        Assert.Equal(expected, error.Code);
        Assert.Equal(expected, runtime.LoadSupplementaryMetadata(bytes, MetadataMode.Superset));
        Assert.Empty(runtime.LogicModules);
        Assert.Empty(runtime.MetadataModules);

        // A refused image leaves the runtime as it was.
        Assert.Equal("GameLogic", runtime.LoadLogicModule(ModuleFixtures.GameLogic).GetName().Name);
    }

    [Fact]
    public void NullBytesAreABadImageToo()
    {
        var runtime = new ModuleRuntime("null");
        Assert.Equal(ModuleLoadCode.BadImage, Assert.Throws<ModuleLoadException>(() => runtime.LoadLogicModule(null)).Code);
        Assert.Equal(ModuleLoadCode.BadImage, runtime.LoadSupplementaryMetadata(null, MetadataMode.Superset));
    }

    [Fact]
    public void SupplementaryMetadataLoadsOncePerModule()
    {
        var runtime = new ModuleRuntime("metadata");

        Assert.Equal(ModuleLoadCode.OK, runtime.LoadSupplementaryMetadata(ModuleFixtures.GameLogic, MetadataMode.Superset));
        Assert.True(runtime.HasSupplementaryMetadata("GameLogic"));
        Assert.Equal(ModuleLoadCode.AlreadyLoaded, runtime.LoadSupplementaryMetadata(ModuleFixtures.GameLogic, MetadataMode.Superset));
        Assert.Equal(ModuleLoadCode.AlreadyLoaded, runtime.LoadSupplementaryMetadata(ModuleFixtures.GameLogic, MetadataMode.Exact));
        Assert.Equal(ModuleLoadCode.UnsupportedMode, runtime.LoadSupplementaryMetadata(ModuleFixtures.LogicA, (MetadataMode)99));
        Assert.Equal(new[] { "GameLogic" }, runtime.MetadataModules);
        Assert.False(runtime.HasSupplementaryMetadata("LogicA"));
    }

    [Fact]
    public void ExactMetadataMustBeTheBuildLoadedInTheProcess()
    {
        var runtime = new ModuleRuntime("exact");
        var loadedHere = File.ReadAllBytes(typeof(ModuleRuntime).Assembly.Location);

        Assert.Equal(ModuleLoadCode.OK, runtime.LoadSupplementaryMetadata(loadedHere, MetadataMode.Exact));
        Assert.Equal(ModuleLoadCode.ImageMismatch, runtime.LoadSupplementaryMetadata(ModuleFixtures.LogicA, MetadataMode.Exact));
        Assert.Equal(new[] { "Platform.HotUpdate" }, runtime.MetadataModules);
    }

    [Fact]
    public void ASecondLogicModuleOfTheSameNameIsRefused()
    {
        var runtime = new ModuleRuntime("twice");
        var first = runtime.LoadLogicModule(ModuleFixtures.GameLogic);

        var error = Assert.Throws<ModuleLoadException>(() => runtime.LoadLogicModule(ModuleFixtures.GameLogic));
        Assert.Equal(ModuleLoadCode.AlreadyLoaded, error.Code);
        Assert.Equal("GameLogic", error.ModuleName);
        Assert.Equal(new[] { first }, runtime.LogicModules);
    }

    [Fact]
    public void ListingGivesTheDefaultContextsModulesThenTheLogicModules()
    {
        var runtime = new ModuleRuntime("listing");
        var logic = runtime.LoadLogicModule(ModuleFixtures.GameLogic);
        var listed = runtime.GetLoadedModules();

        var platform = Assert.Single(listed, m => ModuleReflection.GetSimpleName(m) == "Platform.HotUpdate");
        Assert.EndsWith("Platform.HotUpdate.dll", ModuleReflection.GetLocation(platform));
        Assert.Same(logic, listed[^1]);
        Assert.Equal(string.Empty, ModuleReflection.GetLocation(logic));
        Assert.All(listed.Take(listed.Count - 1), m => Assert.Same(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(m)));
    }

    [Fact]
    public void ListingIsInNameOrderAndLeavesOutModulesBuiltInMemory()
    {
        var runtime = new ModuleRuntime("stable listing");
        _ = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("AAA.InMemory"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        var a = runtime.LoadLogicModule(ModuleFixtures.LogicB);
        var b = runtime.LoadLogicModule(ModuleFixtures.LogicA);

        var listed = runtime.GetLoadedModules();

        Assert.DoesNotContain(listed, m => m.IsDynamic);
        var shared = listed.Take(listed.Count - 2).Select(ModuleReflection.GetSimpleName).ToList();
        Assert.Equal(shared.Order(StringComparer.Ordinal), shared);
        Assert.Equal(new[] { a, b }, listed.Skip(listed.Count - 2));
        Assert.Equal(listed.Select(ModuleReflection.GetSimpleName), runtime.GetLoadedModules().Select(ModuleReflection.GetSimpleName));
    }

    [Fact]
    public void ReferencesResolveToLogicModulesFirstAndTheDefaultContextNext()
    {
        var runtime = new ModuleRuntime("references");
        var a = runtime.LoadLogicModule(ModuleFixtures.LogicA);
        var b = runtime.LoadLogicModule(ModuleFixtures.LogicB);

        var get = ModuleReflection.FindStaticMethod(ModuleReflection.FindType(b, "B.Asker")!, "Get")!;
        Assert.Equal(43, ModuleReflection.InvokeStatic(get, Array.Empty<object>()));

        // A second runtime keeps its own copy: its LogicB binds to its own LogicA.
        var other = new ModuleRuntime("references other");
        var otherA = other.LoadLogicModule(ModuleFixtures.LogicA);
        other.LoadLogicModule(ModuleFixtures.LogicB);
        Assert.NotSame(a, otherA);
        Assert.Same(a, runtime.LoadContext.LoadFromAssemblyName(new AssemblyName("LogicA")));
        Assert.Same(otherA, other.LoadContext.LoadFromAssemblyName(new AssemblyName("LogicA")));
        Assert.Same(typeof(object).Assembly, runtime.LoadContext.LoadFromAssemblyName(typeof(object).Assembly.GetName()));
    }

    [Fact]
    public void ReflectionHelpersFindNothingForUnknownNamesAndPassExceptionsThrough()
    {
        var runtime = new ModuleRuntime("reflection");
        var module = runtime.LoadLogicModule(ModuleFixtures.LogicA);
        var answer = ModuleReflection.FindType(module, "A.Answer")!;

        Assert.Null(ModuleReflection.FindType(module, "Answer"));
        Assert.Null(ModuleReflection.FindType(module, "a.answer"));
        Assert.Null(ModuleReflection.FindStaticMethod(answer, "Missing"));
        Assert.Null(ModuleReflection.FindStaticMethod(typeof(string), "Trim"));

        var fail = ModuleReflection.FindStaticMethod(answer, "Fail")!;
        var error = Assert.Throws<InvalidOperationException>(() => ModuleReflection.InvokeStatic(fail, null));
        Assert.Equal("logic failed", error.Message);
    }

    private static byte[] BadImage(string kind) => kind switch
    {
        "empty" => Array.Empty<byte>(),
        "text" => "{\"not\": \"a module\"}"u8.ToArray(),
        "truncated" => ModuleFixtures.GameLogic[..(ModuleFixtures.GameLogic.Length / 2)],
        "header only" => ModuleFixtures.GameLogic[..256],
        "native" => ModuleFixtures.WithoutManagedHeader(),
        "bare module" => ModuleFixtures.BareModule(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
