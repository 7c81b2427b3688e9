/*
 * Holds three statements of the frame order against each other: the Order of each concrete
 * WorldModule found by reflection, the table in the architecture notes, and the constants that
 * table names. A change made in only one of them fails the test.
 */
using System.Text.RegularExpressions;
using Engine;
using Kelvra;
using TestSupport;

public partial class FrameOrderTests
{
    [GeneratedRegex(@"^\| `((?:Kit)?FrameOrder)\.(\w+)` \((\d+)\) \| `(\w+)`", RegexOptions.Multiline)]
    private static partial Regex ModuleRow();

    [Fact]
    public void The_modules_step_in_the_order_the_architecture_notes_give()
    {
        // Each module is created through its parameterless constructor only to read its Order.
        var modules = new[] { typeof(World).Assembly, typeof(VirtualCameraRegistry).Assembly, typeof(GameBoot).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(WorldModule).IsAssignableFrom(t))
            .Select(t => (Name: t.Name, ((WorldModule)Activator.CreateInstance(t)!).Order))
            .OrderBy(m => m.Order)
            .ToList();
        var rows = ModuleRow().Matches(RepoFiles.Read("docs/architecture.md"))
            .Select(m => (Owner: m.Groups[1].Value == nameof(FrameOrder) ? typeof(FrameOrder) : typeof(KitFrameOrder), Slot: m.Groups[2].Value,
                Order: int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), Name: m.Groups[4].Value))
            .ToList();

        // The rows are not sorted here, so the table itself must list the modules in ascending
        // order.
        Assert.Equal(modules.Select(m => m.Name), rows.Select(r => r.Name));
        Assert.Equal(modules.Select(m => m.Order), rows.Select(r => r.Order));
        // GetField finds public fields only; a missing slot gives null and fails like a wrong
        // value.
        foreach (var row in rows)
            Assert.True(row.Owner.GetField(row.Slot)?.GetValue(null) is int value && value == row.Order, $"{row.Owner.Name}.{row.Slot} is not {row.Order}");
        Assert.Equal(rows.Where(r => r.Owner == typeof(FrameOrder)).Select(r => r.Order), FrameOrder.Slots.Select(s => s.Order));
        // Two modules sharing a number would have no defined order between them.
        Assert.Equal(modules.Count, modules.Select(m => m.Order).Distinct().Count());
    }
}
