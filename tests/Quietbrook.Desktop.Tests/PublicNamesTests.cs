using System.Reflection;

namespace Quietbrook.Desktop.Tests;

/// <summary>
/// What the runtime and the executable show other code follows .NET naming: PascalCase types and
/// members, no underscores, "I" and a capital before an interface's name. The game keeps the names
/// its save file and its events rely on (docs/conventions.md); Platform and Desktop have no such
/// names, since what they store or send is spelled in strings, not by member names.
/// </summary>
public class PublicNamesTests
{
    /// Declarations that keep a name against the rule, each with the stored file or peer that fixes
    /// it; docs/conventions.md lists the same ones.
    private static readonly Dictionary<string, string> Kept = new(StringComparer.Ordinal);

    // The runtime and the executable, by the names their projects give them.
    public static TheoryData<string> Assemblies => new() { "Quietbrook.Platform", "quietbrook" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_public_name_follows_dotnet_naming(string assembly)
    {
        var unlisted = Wrong(Assembly.Load(assembly), t => true).Where(w => !Kept.ContainsKey(w)).ToList();
        Assert.Empty(unlisted);
    }

    [Fact]
    public void The_scan_sees_every_name_other_code_can_use()
    {
        var sample = typeof(Sample).FullName!;
        var wrong = Wrong(typeof(Sample).Assembly, t => t.FullName!.StartsWith(sample, StringComparison.Ordinal)
            || t.FullName.StartsWith(typeof(SampleExtensions).FullName!, StringComparison.Ordinal));
        string[] expected =
        [
            "+badType", "+Iwrong", "+Ishared", "+Hidden.inner", "+Mood.calm", "+Point.x",
            ".badEvent", ".badField", ".badMethod", ".badProperty", ".protectedBad", ".sharedBad", ".sharedBadProperty",
        ];
        Assert.Equal(
            expected.Select(e => sample + e).Append(typeof(SampleExtensions).FullName + ".extendedBad").Order(StringComparer.Ordinal),
            wrong.Order(StringComparer.Ordinal));
    }

    internal static List<string> Wrong(Assembly assembly, Func<Type, bool> which)
    {
        var types = assembly.GetTypes().Where(t => (!Generated(t) || ExtensionBlock(t)) && which(t)).ToList();
        Assert.NotEmpty(types);

        var wrong = new List<string>();
        foreach (var t in types)
        {
            if (!ExtensionBlock(t) && Visible(t) && !Follows(t.Name, t.IsInterface))
            {
                wrong.Add(t.FullName!);
            }
            // An extension block's members are told as members of the class that holds the block.
            var owner = ExtensionBlock(t) ? t.DeclaringType! : t;
            foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (m is not Type && Visible(m) && !Generated(m) && !Follows(m.Name, false))
                {
                    wrong.Add($"{owner.FullName}.{m.Name}");
                }
            }
        }
        return wrong.Order(StringComparer.Ordinal).ToList();
    }

    [Theory]
    [InlineData("LocalPosition", false, true)]
    [InlineData("X", false, true)]
    [InlineData("localPosition", false, false)]
    [InlineData("x", false, false)]
    [InlineData("Local_Position", false, false)]
    [InlineData("CLOSE_PANEL", false, false)]
    [InlineData("_count", false, false)]
    [InlineData("IFadeTarget", true, true)]
    [InlineData("Imodule", true, false)]
    [InlineData("FadeTarget", true, false)]
    public void The_rule_reads_names_as_dotnet_does(string name, bool isInterface, bool follows) =>
        Assert.Equal(follows, Follows(name, isInterface));

    private static bool Follows(string name, bool isInterface) =>
        name.Length > 0 && char.IsUpper(name[0]) && !name.Contains('_')
        && (!isInterface || (name.Length > 1 && name[0] == 'I' && char.IsUpper(name[1])));

    // What the compiler writes for records, lambdas and iterators carries a name C# cannot spell.
    private static bool Generated(MemberInfo m) => m.Name.Contains('<');

    // The compiler keeps an extension block as a nested type of a name of its own; its members keep ours.
    private static bool ExtensionBlock(Type t) => t.Name.StartsWith("<G>$", StringComparison.Ordinal);

    // The static methods behind an extension block's properties are its accessors, named by the compiler.
    private static bool BlockAccessor(MethodInfo m) =>
        m.DeclaringType!.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).Any(ExtensionBlock)
        && (m.Name.StartsWith("get_", StringComparison.Ordinal) || m.Name.StartsWith("set_", StringComparison.Ordinal));

    private static bool Visible(MemberInfo m) => m switch
    {
        Type t => !t.IsNested || t.IsNestedPublic || t.IsNestedFamily || t.IsNestedFamORAssem,
        MethodInfo method => !method.IsSpecialName && !BlockAccessor(method) && Shown(method),
        PropertyInfo p => p.GetMethod is { } g && Shown(g) || p.SetMethod is { } s && Shown(s),
        EventInfo e => e.AddMethod is { } a && Shown(a),
        FieldInfo f => !f.IsSpecialName && (f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly),
        _ => false,
    };

    // Explicit interface implementations are private and carry the interface's own names.
    private static bool Shown(MethodBase m) => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly;

    /// Names that break the rule on purpose beside names that keep it, and declarations the scan
    /// must pass over: internal and private ones, and what the compiler writes.
    public abstract class Sample
    {
        public int badField = 1;
        public int GoodField = 1;
        protected int protectedBad = 1;
        protected internal int sharedBad = 1;
        internal int internalBad = 1;

        public int badProperty { get; set; }

        public int GoodProperty { get; private set; }

        internal int internalProperty { get; set; }

        protected internal int sharedBadProperty { get; set; }

        public event Action? badEvent { add { } remove { } }

        public void badMethod() { }

        public string Closes(int n) => new Func<string>(() => $"{n} {internalBad} {internalProperty} {new Hidden().inner} {new hiddenType()}")();

        public sealed class badType;

        public interface Iwrong;

        public interface IRight;

        protected internal interface Ishared;

        public enum Mood { calm, Settled }

        public sealed record Point(int x, int Y);

        private sealed class Hidden
        {
            public int inner = 1;
        }

        private sealed class hiddenType;
    }
}

/// An extension block whose member breaks the rule, for the scan above.
public static class SampleExtensions
{
    extension(PublicNamesTests.Sample sample)
    {
        public int extendedBad => sample.GoodField;

        public int ExtendedGood => sample.GoodField;
    }
}
