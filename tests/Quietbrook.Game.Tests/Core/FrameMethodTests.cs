using System.Reflection;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Core;

/// <summary>
/// The runtime calls a component every frame only when it says so through an interface: a method
/// named for a frame call on a component that does not declare the interface would never run.
/// </summary>
public class FrameMethodTests
{
    public static TheoryData<string> Assemblies => new() { typeof(GameManager).Assembly.GetName().Name!, typeof(Component).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_component_with_a_frame_method_declares_it(string assembly)
    {
        var components = Assembly.Load(assembly).GetTypes().Where(t => t.IsSubclassOf(typeof(Component))).ToList();
        Assert.NotEmpty(components);

        var undeclared = new List<string>();
        foreach (var t in components)
        {
            foreach (var (method, declaredBy) in new[] { ("Update", typeof(IUpdatable)), ("FixedUpdate", typeof(IFixedUpdatable)) })
            {
                var own = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (own != null && !declaredBy.IsAssignableFrom(t))
                {
                    undeclared.Add($"{t.FullName}.{method}");
                }
            }
        }
        Assert.Empty(undeclared);
    }

    [Fact]
    public void Only_a_component_that_declares_a_frame_call_gets_it()
    {
        var runtime = new Runtime { RethrowErrors = true };
        var calls = new List<string>();
        runtime.Scenes.Register("Frames", s =>
        {
            var o = new SceneObject("Probe", s);
            o.AddComponent<Declared>().calls = calls;
            o.AddComponent<Undeclared>().calls = calls;
        });
        runtime.Scenes.LoadSceneAsync("Frames");
        for (var i = 0; i < 3; i++)
        {
            runtime.Frame(1f / 60f);
        }

        Assert.Contains("declared", calls);
        Assert.Contains("declared fixed", calls);
        Assert.DoesNotContain("undeclared", calls);
    }

    private sealed class Declared : Component, IUpdatable, IFixedUpdatable
    {
        public List<string> calls = null!;

        public void Update() => calls.Add("declared");

        public void FixedUpdate() => calls.Add("declared fixed");
    }

    // What a component written for the old contract would look like: it must not be called.
    private sealed class Undeclared : Component
    {
        public List<string> calls = null!;

#pragma warning disable CA1822
        public void Update() => calls.Add("undeclared");
#pragma warning restore CA1822
    }
}
