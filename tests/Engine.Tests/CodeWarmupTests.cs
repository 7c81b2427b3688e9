using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Tests;

public class CodeWarmupTests
{
    [Fact]
    public void A_part_that_fails_is_logged_and_never_reaches_the_frame_that_waits()
    {
        var seen = new List<string>();
        void Sink(LogEntry e) { lock (seen) seen.Add(e.Message); }
        Log.Written += Sink;
        try
        {
            var after = false;
            CodeWarmup.Start([() => throw new EntryPointNotFoundException("no such call"), () => after = true]);
            CodeWarmup.Wait();
            Assert.True(after, "the parts after a failed one still run");
            lock (seen) Assert.Contains(seen, m => m.Contains("no such call", StringComparison.Ordinal));
        }
        finally
        {
            Log.Written -= Sink;
        }
    }

    [Fact]
    public void Native_calls_missing_from_their_library_are_passed_over()
    {
        if (!OperatingSystem.IsLinux()) return;
        CodeWarmup.NativeCalls(typeof(Native));
        Assert.Equal(Environment.ProcessId, Native.getpid());
    }

    static class Native
    {
        [DllImport("libc", EntryPoint = "fizzo_no_such_function")]
        public static extern int Missing(int value);

        [DllImport("libc")]
        public static extern int getpid();
    }

    /// <summary>What the work leaves behind would be collected in the middle of the first race: it must stay small.</summary>
    [Fact]
    public void The_engine_s_work_leaves_little_garbage()
    {
        var parts = CodeWarmup.EngineParts.ToArray();
        foreach (var part in parts) part(); // the first time compiles, which allocates on its own
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var part in parts) part();
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 8 * 1024);
    }

    /// <summary>
    /// The arithmetic a level's build runs for every one of its thousands of bubbles (world and draw
    /// matrices, collider shapes and their cells): precompiled, it calls the runtime's matrix and
    /// quaternion code without taking it in and the stress course's first frame took some 15 ms
    /// more. Each is kept out of the precompiled image and compiled in full while the window opens.
    /// </summary>
    [Theory]
    [InlineData(typeof(Transform), "Clean")]
    [InlineData(typeof(MeshRenderer), "Refresh")]
    [InlineData(typeof(BoxCollider), "ComputeShape")]
    [InlineData(typeof(SphereCollider), "ComputeShape")]
    [InlineData(typeof(PhysicsWorld), "FlushMoved")]
    public void A_level_build_s_per_object_arithmetic_is_compiled_in_full_ahead(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly);
        Assert.NotNull(method);
        Assert.True((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0, $"{type.Name}.{name} is left to the precompiled image");
        Assert.True(CodeWarmup.FullyOptimizedEngineParts() >= 8, "the marked methods are compiled ahead");
    }
}
