using System.Linq.Expressions;
using System.Reflection;

namespace Skirmish.Platform.Network;

/// <summary>
/// One <see cref="RemoteCallAttribute"/> method, compiled once into a delegate that checks and converts the wire
/// arguments to the parameter types and calls the method: no reflection and no argument array per call.
/// </summary>
internal sealed class RemoteCallBinding
{
    private readonly Func<Component, object?[], NetMessageInfo, RoomClient, bool> _call;

    private RemoteCallBinding(MethodInfo method, Func<Component, object?[], NetMessageInfo, RoomClient, bool> call)
    {
        Method = method;
        _call = call;
    }

    public MethodInfo Method { get; }

    /// <summary>Runs the call; false when the arguments do not fit the parameters (nothing runs then).</summary>
    public bool Invoke(Component component, object?[] args, in NetMessageInfo info, RoomClient client) => _call(component, args, info, client);

    /// <summary>The binding of <paramref name="method"/>, or null (with the reason) when its parameters cannot be bound.</summary>
    public static RemoteCallBinding? Compile(MethodInfo method, out string problem)
    {
        problem = string.Empty;
        var ps = method.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer) || method.ContainsGenericParameters || method.IsStatic)
        {
            problem = "a remote call is an instance method with plain parameters";
            return null;
        }

        var takesInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetMessageInfo);
        var wanted = takesInfo ? ps.Length - 1 : ps.Length;

        var component = Expression.Parameter(typeof(Component), "component");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var info = Expression.Parameter(typeof(NetMessageInfo), "info");
        var client = Expression.Parameter(typeof(RoomClient), "client");
        var misfit = Expression.Label(typeof(bool), "misfit");

        var locals = new List<ParameterExpression>(wanted);
        var body = new List<Expression>
        {
            Expression.IfThen(Expression.NotEqual(Expression.ArrayLength(args), Expression.Constant(wanted)), Expression.Return(misfit, Expression.Constant(false))),
        };
        var callArgs = new List<Expression>(ps.Length);
        for (var i = 0; i < wanted; i++)
        {
            var type = ps[i].ParameterType;
            var local = Expression.Variable(type, ps[i].Name ?? "p" + i);
            locals.Add(local);
            var convert = typeof(RemoteArg<>).MakeGenericType(type).GetMethod(nameof(RemoteArg<int>.TryGet))!;
            body.Add(Expression.IfThen(
                Expression.Not(Expression.Call(convert, Expression.ArrayIndex(args, Expression.Constant(i)), client, local)),
                Expression.Return(misfit, Expression.Constant(false))));
            callArgs.Add(local);
        }

        if (takesInfo)
        {
            callArgs.Add(info);
        }

        body.Add(Expression.Call(Expression.Convert(component, method.DeclaringType!), method, callArgs));
        body.Add(Expression.Label(misfit, Expression.Constant(true)));
        var lambda = Expression.Lambda<Func<Component, object?[], NetMessageInfo, RoomClient, bool>>(Expression.Block(locals, body), component, args, info, client);
        return new RemoteCallBinding(method, lambda.Compile());
    }
}
