using System.Numerics;
using System.Reflection;

namespace MahjongTable.Game.Network;

/// <summary>
/// One method marked as a table message, with the check that turns the values that arrived into its
/// arguments: the same types in the same order, whole numbers accepted for float parameters, none
/// (null) only where the parameter is declared to take none, and missing trailing values taken from
/// the parameters' defaults.
/// </summary>
sealed class TableMessageMethod
{
    static readonly Type[] SupportedTypes =
        [typeof(int), typeof(float), typeof(bool), typeof(string), typeof(int[]), typeof(float[]), typeof(bool[]), typeof(string[]),
         typeof(Vector3), typeof(Quaternion)];

    readonly ParameterInfo[] _parameters;
    readonly bool[] _takesNone;

    TableMessageMethod(MethodInfo method)
    {
        Method = method;
        _parameters = method.GetParameters();
        var nullability = new NullabilityInfoContext();
        _takesNone = _parameters.Select(p => !p.ParameterType.IsValueType && nullability.Create(p).WriteState != NullabilityState.NotNull).ToArray();
    }

    public MethodInfo Method { get; }
    public string Name => Method.Name;

    /// <summary>Taken from a sender behind the reset fence.</summary>
    public bool PassesResetFence => Method.GetCustomAttribute<TableMessageAttribute>()?.PassesResetFence ?? false;

    /// <summary>The method as a table message, or an error when a parameter type cannot travel.</summary>
    public static TableMessageMethod Create(MethodInfo method)
    {
        foreach (var parameter in method.GetParameters())
            if (!SupportedTypes.Contains(parameter.ParameterType))
                throw new InvalidOperationException(
                    $"table message {method.DeclaringType?.Name}.{method.Name}: parameter {parameter.Name} of type {parameter.ParameterType.Name} cannot be sent");
        return new TableMessageMethod(method);
    }

    public bool TryBind(object?[] values, out object?[] arguments, out string error)
    {
        arguments = new object?[_parameters.Length];
        if (values.Length > _parameters.Length)
        {
            error = $"{values.Length} values for {_parameters.Length} parameters";
            return false;
        }
        for (var i = 0; i < _parameters.Length; i++)
        {
            var parameter = _parameters[i];
            if (i >= values.Length)
            {
                if (!parameter.HasDefaultValue)
                {
                    error = $"no value for parameter {parameter.Name}";
                    return false;
                }
                arguments[i] = parameter.DefaultValue;
                continue;
            }
            if (values[i] == null && !_takesNone[i])
            {
                error = $"parameter {parameter.Name} takes no null";
                return false;
            }
            if (!TryConvert(values[i], parameter.ParameterType, out arguments[i]))
            {
                error = $"parameter {parameter.Name} is {parameter.ParameterType.Name}, got {values[i]?.GetType().Name ?? "null"}";
                return false;
            }
        }
        error = "";
        return true;
    }

    static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = value;
        if (value == null) return !type.IsValueType;
        if (type.IsInstanceOfType(value)) return true;
        if (type == typeof(float) && value is int whole)
        {
            converted = (float)whole;
            return true;
        }
        return false;
    }
}
