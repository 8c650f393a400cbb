using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using SmileClinic.Game.Core;

namespace SmileClinic.Game.Tests.Core;

public sealed class ProcessStateResetTests
{
    /// <summary>
    /// Every writable static field of the game is dirtied, the reset runs, and each must then
    /// hold what a fresh copy of the game assembly (loaded apart, so no test has touched it)
    /// starts with. A static field added to the game without a line in the reset fails here.
    /// </summary>
    [Fact]
    public void TheResetPutsBackEveryStaticFieldOfTheGame()
    {
        var game = typeof(GlobalVariables).Assembly;
        var fresh = FreshValues(game.Location);
        var fields = StaticFields(game).ToList();
        Assert.NotEmpty(fields);
        try
        {
            foreach (var field in fields) field.SetValue(null, Dirty(field.FieldType, fresh[Key(field)]));
            GlobalVariablesReset.Reset();
            var wrong = fields.Where(f => !SameAsFresh(f.GetValue(null), fresh[Key(f)]))
                .Select(f => $"{Key(f)} is {Describe(f.GetValue(null))}, a fresh launch has {Describe(fresh[Key(f)])}").ToList();
            Assert.True(wrong.Count == 0, "the reset misses:\n" + string.Join("\n", wrong));
        }
        finally
        {
            GlobalVariablesReset.Reset();
        }
    }

    private static IEnumerable<FieldInfo> StaticFields(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            // Constants and readonly tables cannot change; everything else is state a test may leave behind.
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    private static string Key(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static Dictionary<string, object?> FreshValues(string path)
    {
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(path);
            return StaticFields(copy).ToDictionary(Key, f => f.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
    }

    private static object? Dirty(Type type, object? fresh) => type switch
    {
        _ when type == typeof(bool) => !(bool)fresh!,
        _ when type == typeof(int) => (int)fresh! + 7,
        _ when type == typeof(float) => (float)fresh! + 7f,
        _ when type == typeof(string) => "left by another test",
        _ when type == typeof(System.Numerics.Vector3) => (System.Numerics.Vector3)fresh! + new System.Numerics.Vector3(7f),
        _ when type.IsValueType => throw new NotSupportedException($"no dirty value for {type}: extend this test"),
        _ when fresh is not null => null,
        _ when type.IsAbstract || type.IsInterface => throw new NotSupportedException($"no dirty value for {type}: extend this test"),
        _ => RuntimeHelpers.GetUninitializedObject(type),
    };

    // The fresh copy's objects come from another load context, so objects compare by their type's name.
    private static bool SameAsFresh(object? value, object? fresh) =>
        value is null || fresh is null
            ? value is null && fresh is null
            : value.GetType().IsValueType || value is string ? value.Equals(fresh) : value.GetType().FullName == fresh.GetType().FullName;

    private static string Describe(object? value) => value is null ? "null" : value is string s ? $"\"{s}\"" : value.ToString() ?? value.GetType().Name;
}
