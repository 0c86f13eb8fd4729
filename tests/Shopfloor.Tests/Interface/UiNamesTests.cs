/*
 * Guards the names by which interface objects are looked up. SharedNames collects the string
 * constants of UiNames by reflection and adds the names built per product, so new constants are
 * covered without editing the test.
 */
using System.Reflection;

namespace Shopfloor.Tests.Interface;

public class UiNamesTests
{
    /// <summary>Every name the scripted player and the tests look up, the products' price tag buttons included.</summary>
    private static IEnumerable<string> SharedNames() =>
        typeof(UiNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Products.All.SelectMany(p => new[] { UiNames.PriceTag(p), UiNames.PriceAdd(p), UiNames.PriceReduce(p), UiNames.PriceUnlock(p) }));

    [Fact]
    public void Every_shared_interface_name_is_given_to_exactly_one_object_of_the_store()
    {
        using var s = PlayerScene.Start();
        var counts = s.Host.Engine.Objects.GroupBy(o => o.name).ToDictionary(g => g.Key, g => g.Count());
        // A missing name counts as 0 and a repeated one as 2 or more; both are listed with their
        // count in the failure.
        var wrong = SharedNames().Where(n => counts.GetValueOrDefault(n) != 1).Select(n => $"{n} x{counts.GetValueOrDefault(n)}").ToArray();
        Assert.Empty(wrong);
    }
}
