/*
 * Turns link text into a DeepLink object, using a registry that maps each command to a factory.
 * Parse checks the text, cuts out command and argument, then creates the link, hands it its
 * parameters and initializes it. It never runs the link: DeepLinksManager calls Execute on the
 * result. Refusals are logged and come back as InvalidDeepLink, so callers need no null check.
 */
using Quillmoth.Core;
using Tinker;

namespace Quillmoth.Linking;

/// <summary>The registry of link commands and the parser that turns a link into what it asks for.</summary>
public interface IDeepLinkSystem
{
    bool RegisterDeepLinkActivator(string key, Func<DeepLink> factory);
    bool ReplaceDeepLinkActivator(string key, Func<DeepLink> factory);
    DeepLink Parse(string deepLink);
}

/// <summary>
/// Links read scheme, "//", command, then "/" and an argument: a base, optionally "?" and key=value pairs
/// joined by "&amp;". Anything that does not read cleanly becomes an <see cref="InvalidDeepLink"/>.
/// </summary>
public sealed class DeepLinkSystem : Singleton<DeepLinkSystem>, IDeepLinkSystem
{
    static readonly char[] _slashSeperators = ['/'];
    static readonly char[] _paramSeperators = ['?', '&', '='];

    /// <summary>
    /// Keys compare ordinally, so "ShowProduct" does not find "showproduct".
    /// </summary>
    public readonly Dictionary<string, Func<DeepLink>> FactoryRegistry = new(StringComparer.Ordinal);

    protected override void OnInitialize()
    {
        // Assigning by index overwrites, so an entry already under one of these keys is replaced
        // without an error.
        FactoryRegistry["showproduct"] = () => new DeepLinkAppstore();
        FactoryRegistry["opengatedurl"] = () => new DeepLinkOpenUrl();
        base.OnInitialize();
    }

    /// <summary>
    /// Adds new commands only; an existing key keeps its factory and gives false. Use
    /// ReplaceDeepLinkActivator to override one.
    /// </summary>
    public bool RegisterDeepLinkActivator(string key, Func<DeepLink> factory)
    {
        if (FactoryRegistry.ContainsKey(key))
        {
            Log.Error(string.Format("Key: [{0}] already exists!", key));
            return false;
        }
        FactoryRegistry.Add(key, factory);
        return true;
    }

    public bool ReplaceDeepLinkActivator(string key, Func<DeepLink> factory)
    {
        if (!FactoryRegistry.ContainsKey(key))
        {
            Log.Error(string.Format("Cannot Remove key[{0}] as it does not exist!", key));
            return false;
        }
        FactoryRegistry[key] = factory;
        return true;
    }

    public DeepLink Parse(string deepLink)
    {
        // Past this check the link has no whitespace or control characters and at most 2048
        // characters; the logs below print it whole.
        if (LinkText.Problem(deepLink) is { } problem)
        {
            Log.Error("Refused DeepLink: " + problem + " : " + Log.Printable(deepLink, 120));
            return new InvalidDeepLink();
        }
        Log.Info("Parsing DeepLink format : " + deepLink);
        // The scheme is skipped here, not compared; DeepLinksManager refuses foreign schemes
        // before queuing a link.
        int slashes = deepLink.IndexOf("//", StringComparison.Ordinal);
        var rest = slashes >= 0 ? deepLink[(slashes + 2)..] : deepLink[1..];
        var parts = rest.Split(_slashSeperators);
        if (parts.Length == 0)
        {
            Log.Error("Unrecognized DeepLink format! : " + deepLink);
            return new InvalidDeepLink();
        }
        var command = parts[0];
        if (!FactoryRegistry.TryGetValue(command, out var factory))
        {
            Log.Error("Unrecognized DeepLink Command! : " + deepLink);
            return new InvalidDeepLink();
        }
        var parameters = new DeepLinksParameters { URL = deepLink, Command = command };
        if (parts.Length > 1)
        {
            // Still percent-encoded: an encoded slash or question mark in the base does not split
            // it, and DeepLinkOpenUrl decodes the base itself.
            var argument = parts[1];
            if (argument.Contains('?'))
            {
                var pieces = argument.Split(_paramSeperators);
                parameters.Base = pieces[0];
                // Keys sit at odd positions with their values right after. "7?a=1&b=2" splits into
                // 7, a, 1, b, 2, giving base "7", then a=1 at i = 1 and b=2 at i = 3.
                for (int i = 1; i + 1 < pieces.Length; i += 2)
                {
                    Log.Info(string.Format("Adding Parameter: key[{0}] value[{1}]", pieces[i], pieces[i + 1]));
                    // A key given twice is ambiguous: which one did the sender mean? The link is refused.
                    if (!parameters.TryAdd(pieces[i], pieces[i + 1]))
                    {
                        Log.Error("Refused DeepLink: the parameter '" + pieces[i] + "' is given twice : " + deepLink);
                        return new InvalidDeepLink();
                    }
                }
            }
            else
            {
                parameters.Base = argument;
            }
        }
        var link = factory();
        // Parameters go in before Initialize, so an override can read them.
        link.SetParameters(parameters);
        link.Initialize();
        return link;
    }
}

/// <summary>Registers the link system as the <see cref="IDeepLinkSystem"/> service.</summary>
public sealed class DeepLinkSystemFactory : Component
{
    /// <summary>
    /// Must run before links are handled: DeepLinksManager drops its waiting links when no
    /// IDeepLinkSystem is registered.
    /// </summary>
    public static void ConstructService(string objectName) =>
        ServiceContainer.AddService<IDeepLinkSystem>(DeepLinkSystem.Instance);
}
