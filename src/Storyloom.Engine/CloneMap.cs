using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Storyloom.Engine;

/// <summary>
/// Original to copy, for the nodes and components of one template being cloned. After the copy is built,
/// every field that pointed into the template is pointed at the matching part of the copy, the way a
/// template's inner references (a button's label, a panel's bar) are expected to follow it.
/// </summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of a node or component of the template, or the reference itself when it points outside.</summary>
    public T Map<T>(T original)
        where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    // A node list's copy is made by its type's parameterless constructor: List<T> of a node or
    // component type, whose shared code for reference types is there for every T once the
    // constructor is kept.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Node lists are List<T> of a reference type; List<>'s parameterless constructor is kept by the dependency above.")]
    internal void RemapFields(Component component)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    break;
                case Node or Component:
                    field.SetValue(component, Map(value));
                    break;
                case Array array:
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        if (newArray.GetValue(i) is { } item)
                        {
                            newArray.SetValue(Map(item), i);
                        }
                    }

                    field.SetValue(component, newArray);
                    break;
                case IList list:
                    var newList = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list)
                    {
                        newList.Add(item is null ? null : Map(item));
                    }

                    field.SetValue(component, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t => CollectFields(t));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component keeps the fields of every type derived from it (see its DynamicallyAccessedMembers); the walk stops at Component.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked derive from Component, whose annotation keeps their fields.")]
    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly && !field.FieldType.IsArray && !IsNodeList(field.FieldType) && !IsNodeType(field.FieldType))
                {
                    continue;
                }

                if (IsNodeType(field.FieldType)
                    || (field.FieldType.IsArray && IsNodeType(field.FieldType.GetElementType()!))
                    || IsNodeList(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    private static bool IsNodeType(Type type) => typeof(Node).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);

    private static bool IsNodeList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsNodeType(type.GetGenericArguments()[0]);
}
