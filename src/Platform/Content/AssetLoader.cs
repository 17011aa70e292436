/*
 * Bridges a run-time type to the generic ContentStore.LoadAsset through reflection. LoaderFor
 * builds one delegate per type and caches it, and IsAsset and Load both go through that cache. A
 * null entry is cached too and marks a type that is not an asset.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arcstar.Platform.Content;

/// <summary>Calls <see cref="IContentAsset{TSelf}.LoadAsset"/> for a type known only at run time.</summary>
internal static class AssetLoader
{
    private static readonly ConcurrentDictionary<Type, Func<ContentStore, string, object?>?> Loaders = new();

    public static bool IsAsset(Type t) => LoaderFor(t) is not null;

    public static object? Load(ContentStore store, Type t, string path) =>
        (LoaderFor(t) ?? throw new InvalidOperationException($"{t.Name} is not an asset type."))(store, path);

    private static Func<ContentStore, string, object?>? LoaderFor(Type t) => Loaders.GetOrAdd(t, static type =>
    {
        // The interface must name the type itself: a class that merely inherits IContentAsset of
        // its base class is refused.
        if (!type.IsClass || !type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IContentAsset<>) && i.GetGenericArguments()[0] == type))
            return null;
        MethodInfo m = typeof(ContentStore).GetMethod(nameof(ContentStore.LoadAsset))!.MakeGenericMethod(type);
        return (store, path) =>
        {
            try
            {
                return m.Invoke(store, [path]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Rethrows the loader's own exception with its stack trace, so callers can catch
                // it by type; the throw after it only satisfies flow analysis.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        };
    });
}
