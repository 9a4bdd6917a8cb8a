using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Heist.Platform.Core;
using Heist.Sandbox;

namespace Heist.Tests;

public sealed class ProcessStateTests
{
    // Every assembly the game and its sandbox are built from: a static one of them can write is process-wide state.
    private static readonly Assembly[] Assemblies = { typeof(Game).Assembly, typeof(SandboxGame).Assembly, typeof(World).Assembly };

    // The statics that hold nothing a game changes: the scratch arrays each static batch's mesh is written through
    // (grown, never read back), the counter that gives each minimap's picture a name of its own in the process
    // (reset, it would hand out a name in use), and the level list read once from the installed gameplay scene.
    private static readonly string[] NotState =
    {
        "RaylibBatchMesh._positions", "RaylibBatchMesh._normals", "RaylibBatchMesh._uvs", "RaylibBatchMesh._colors", "MiniMap._nextPicture",
        "LevelList._paths",
    };

    [Fact]
    public void Reset_puts_back_every_static_the_game_can_write()
    {
        var fields = WritableStatics().ToList();
        Assert.Contains(fields, f => f.DeclaringType == typeof(AppController) && f.Name == nameof(AppController.SelectedMode));
        try
        {
            ProcessState.Reset();
            var fresh = fields.Select(f => f.GetValue(null)).ToList();
            foreach (var f in fields) f.SetValue(null, Other(f.FieldType, f.GetValue(null)));
            ProcessState.Reset();
            var missed = fields.Where((f, i) => !Equals(f.GetValue(null), fresh[i])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
            Assert.True(missed.Count == 0, $"ProcessState.Reset leaves {string.Join(", ", missed)} as it was; reset it there, or keep it on the world");
        }
        finally { ProcessState.Reset(); }
    }

    private static IEnumerable<FieldInfo> WritableStatics() =>
        Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !NotState.Contains($"{f.DeclaringType!.Name}.{f.Name}"));

    /// <summary>A value of the type that is not <paramref name="now"/>.</summary>
    private static object? Other(Type type, object? now)
    {
        if (type == typeof(bool)) return !(bool)now!;
        if (type == typeof(int)) return (int)now! + 7;
        if (type == typeof(float)) return (float)now! + 7f;
        if (type == typeof(string)) return now + "x";
        if (type.IsValueType) throw new InvalidOperationException($"no other value of {type.Name} is made here; add one");
        if (now != null) return null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
