using Tolvane.App.Native.Bridge;

namespace Tolvane.App.Native.Phone;

/// <summary>
/// One class of the desktop phone-side library: static operations looked up by name and argument types, as the
/// bridge promises. A call that matches no operation fails the way a missing phone-side method would.
/// </summary>
internal sealed class PhoneClass : INativeClass
{
    private readonly Dictionary<string, List<Operation>> _operations = new(StringComparer.Ordinal);

    public PhoneClass(string name) => Name = name;

    public string Name { get; }

    /// <summary>Adds the operation <paramref name="method"/> taking <paramref name="parameters"/> (a nullable type admits null).</summary>
    public PhoneClass Define(string method, Type[] parameters, Func<object?[], object?> body)
    {
        if (!_operations.TryGetValue(method, out List<Operation>? overloads))
        {
            overloads = [];
            _operations.Add(method, overloads);
        }

        overloads.Add(new Operation(parameters, body));
        return this;
    }

    public object? CallStatic(string method, params object?[] args)
    {
        args ??= [null];
        if (_operations.TryGetValue(method, out List<Operation>? overloads))
        {
            foreach (Operation operation in overloads)
            {
                if (operation.Accepts(args))
                {
                    return operation.Body(args);
                }
            }
        }

        throw new NativeBridgeException($"{Name} has no operation {method}({DescribeArguments(args)}).");
    }

    public object? GetStaticField(string field) => throw new NativeBridgeException($"{Name} has no field {field}.");

    public void Dispose()
    {
        // Handles of this library's classes hold nothing to release.
    }

    private static string DescribeArguments(object?[] args)
    {
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            names[i] = args[i]?.GetType().Name ?? "null";
        }

        return string.Join(", ", names);
    }

    private sealed record Operation(Type[] Parameters, Func<object?[], object?> Body)
    {
        public bool Accepts(object?[] args)
        {
            if (args.Length != Parameters.Length)
            {
                return false;
            }

            for (int i = 0; i < args.Length; i++)
            {
                Type parameter = Parameters[i];
                if (args[i] is null ? parameter.IsValueType : !parameter.IsInstanceOfType(args[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
