/*
 * Compares two object graphs by reflection and checks that a fixture is rich enough for such a
 * comparison to mean something. DeepEqual recurses through maps, lists and public properties,
 * extending a path that names the spot of the first mismatch. EveryFieldSet walks one graph and
 * fails if a property stays at its default in all the records it meets. Neither walk remembers
 * visited objects, so the graphs must be free of cycles.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Storyloom.Tests.Story;

/// <summary>Field-by-field comparison of story records, walking nested records, lists and maps.</summary>
internal static class RecordAssert
{
    public static void DeepEqual(object? expected, object? actual, string path = "$")
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: expected {expected ?? "null"}, got {actual ?? "null"}");
            return;
        }

        // Exact type equality comes first because the casts below, and reading the properties of
        // expected's type from actual, depend on it.
        Assert.True(expected.GetType() == actual.GetType(), $"{path}: expected a {expected.GetType().Name}, got a {actual.GetType().Name}");
        switch (expected)
        {
            case string or bool or int or float or Enum or Vector3:
                Assert.True(expected.Equals(actual), $"{path}: expected {expected}, got {actual}");
                return;
            case IDictionary map:
                var actualMap = (IDictionary)actual;
                // Comparing the key sequences covers count, membership and order at once, so the
                // lookups below find each key in both maps.
                Assert.True(map.Keys.Cast<object>().SequenceEqual(actualMap.Keys.Cast<object>()), $"{path}: keys (in order) differ");
                foreach (var key in map.Keys)
                {
                    DeepEqual(map[key], actualMap[key], $"{path}[{key}]");
                }

                return;
            case IList list:
                var actualList = (IList)actual;
                Assert.True(list.Count == actualList.Count, $"{path}: expected {list.Count} items, got {actualList.Count}");
                for (var i = 0; i < list.Count; i++)
                {
                    DeepEqual(list[i], actualList[i], $"{path}[{i}]");
                }

                return;
        }

        foreach (var property in Properties(expected.GetType()))
        {
            DeepEqual(property.GetValue(expected), property.GetValue(actual), $"{path}.{property.Name}");
        }
    }

    /// <summary>
    /// Every field of every record type met in <paramref name="root"/> holds a value other than its
    /// default somewhere, so that a comparison against a copy can see the field go missing.
    /// </summary>
    public static void EveryFieldSet(object root)
    {
        // Maps each property met to whether some instance has held a non-default value in it.
        var seen = new Dictionary<PropertyInfo, bool>();
        Walk(root, seen);
        var unset = seen.Where(s => !s.Value).Select(s => $"{s.Key.DeclaringType!.Name}.{s.Key.Name}").ToList();
        Assert.True(unset.Count == 0, "fields left at their default everywhere in the fixture: " + string.Join(", ", unset));
    }

    private static void Walk(object? value, Dictionary<PropertyInfo, bool> seen)
    {
        switch (value)
        {
            case null or string or bool or int or float or Enum or Vector3:
                return;
            case IDictionary map:
                foreach (var item in map.Values)
                {
                    Walk(item, seen);
                }

                return;
            case IEnumerable list:
                foreach (var item in list)
                {
                    Walk(item, seen);
                }

                return;
        }

        foreach (var property in Properties(value.GetType()))
        {
            var field = property.GetValue(value);
            // The OR accumulates over instances: a property that is null in one passage and filled
            // in another counts as set.
            seen[property] = seen.GetValueOrDefault(property) || !IsDefault(field);
            Walk(field, seen);
        }
    }

    /// <summary>
    /// Empty strings and collections count as unset, like null. Value types are compared with their
    /// zero value, so 0, false and the enum member equal to 0 are unset too, whatever a property
    /// initializer assigns.
    /// </summary>
    private static bool IsDefault(object? value) => value switch
    {
        null => true,
        string text => text.Length == 0,
        IEnumerable items => !items.Cast<object>().Any(),
        _ => value.GetType().IsValueType && value.Equals(Activator.CreateInstance(value.GetType())),
    };

    /// <summary>
    /// Indexers are left out because GetValue without index arguments would throw on them.
    /// </summary>
    private static IEnumerable<PropertyInfo> Properties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0);
}
