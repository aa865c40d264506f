/*
 * Defines java.util.ArrayList on a VM and builds filled lists for plugins. Both the Java
 * constructor and NewList wrap a ListState in a JvmObject, and the methods reach it through the
 * receiver. NewList looks the class up by name, so Define must have run and the VM must still be
 * running.
 */
namespace Device.Java.Runtime;

/// <summary>java.util.ArrayList, the java.util.List that plugins hand out.</summary>
internal static class JavaUtilClasses
{
    public static void Define(JavaVm vm)
    {
        JvmClass? listClass = null;
        listClass = new JvmClassBuilder(JavaNames.ArrayList)
            .Implements(JavaNames.List, JavaNames.Collection, JavaNames.Iterable)
            .Constructor([], _ => new JvmObject(listClass!, new ListState([])))
            .Method("size", JavaType.Int, [], call => call.SelfState<ListState>().Count)
            .Method("isEmpty", JavaType.Boolean, [], call => call.SelfState<ListState>().Count == 0)
            .Method("get", JavaType.Object, [JavaType.Int], call => call.SelfState<ListState>().Get(call.GetInt(0)))
            .Method("add", JavaType.Boolean, [JavaType.Object], call => call.SelfState<ListState>().Add(call.Args[0]))
            .Build();
        vm.DefineClass(listClass);
    }

    /// <summary>A new java.util.ArrayList holding a copy of the items, for a plugin to hand out.</summary>
    public static JvmObject NewList(JavaVm vm, IEnumerable<object?> items) =>
        new(vm.FindClass(JavaNames.ArrayList), new ListState([.. items]));

    /// <summary>
    /// The list is also its own lock, so it must not be shared outside this class.
    /// </summary>
    private sealed class ListState(List<object?> items)
    {
        public int Count
        {
            get
            {
                lock (items)
                    return items.Count;
            }
        }

        public object? Get(int index)
        {
            lock (items)
            {
                // Bounds check and read happen under one lock, so the list cannot change between
                // them.
                return index >= 0 && index < items.Count ? items[index]
                    : throw new JavaException(JavaException.IndexOutOfBounds, $"Index {index} out of bounds for length {items.Count}");
            }
        }

        public bool Add(object? item)
        {
            lock (items)
                items.Add(item);
            // Java's add reports whether the list changed; appending, even of null or a duplicate,
            // does so.
            return true;
        }
    }
}
