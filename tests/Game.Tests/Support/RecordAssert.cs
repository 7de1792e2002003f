/*
 * Compares two object graphs and fails with the path of the first difference, such as
 * record.petLevelIndexDic[60001]. Compare calls itself for dictionary values, list items and
 * public fields, extending the path at each step, and ends at nulls, date-times and simple values.
 */
using System.Collections;
using System.Reflection;

namespace Liyuan.Game.Tests.Support;

/// <summary>Field-by-field comparison of records, including dictionaries, lists and the kind of date-times.</summary>
internal static class RecordAssert
{
    public static void Equal(object? expected, object? actual) => Compare(expected, actual, "record");

    private static void Compare(object? expected, object? actual, string path)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: one side is null");
            return;
        }

        // Runs before the switch, so the casts of the actual value below cannot fail.
        Assert.True(expected.GetType() == actual.GetType(), $"{path}: type {expected.GetType()} vs {actual.GetType()}");
        switch (expected)
        {
            // DateTime equality ignores Kind, so ticks and Kind are compared by hand.
            case DateTime de:
                var da = (DateTime)actual;
                Assert.True(de.Ticks == da.Ticks && de.Kind == da.Kind, $"{path}: {de:O} ({de.Kind}) vs {da:O} ({da.Kind})");
                return;
            case string or ValueType when IsSimple(expected.GetType()):
                Assert.True(Equals(expected, actual), $"{path}: {expected} vs {actual}");
                return;
            case IDictionary ed:
                var ad = (IDictionary)actual;
                Assert.True(ed.Count == ad.Count, $"{path}: {ed.Count} entries vs {ad.Count}");
                var ek = new List<object>();
                foreach (var k in ed.Keys) ek.Add(k);
                var ak = new List<object>();
                foreach (var k in ad.Keys) ak.Add(k);
                // Order counts: the same pairs added in another order fail here, although the
                // dictionaries hold equal content.
                Assert.True(ek.SequenceEqual(ak), $"{path}: key order differs");
                foreach (var k in ek) Compare(ed[k], ad[k], $"{path}[{k}]");
                return;
            case IList el:
                var al = (IList)actual;
                Assert.True(el.Count == al.Count, $"{path}: {el.Count} items vs {al.Count}");
                for (var i = 0; i < el.Count; i++) Compare(el[i], al[i], $"{path}[{i}]");
                return;
        }

        // Reached by types that no case above took. Properties and private fields are not
        // compared.
        foreach (var f in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Compare(f.GetValue(expected), f.GetValue(actual), $"{path}.{f.Name}");
        }
    }

    private static bool IsSimple(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);
}
