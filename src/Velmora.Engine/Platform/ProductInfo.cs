using System.Reflection;

namespace Velmora.Engine;

/// <summary>The app's product name and version, read from the entry assembly's attributes.</summary>
public static class ProductInfo
{
    private static readonly Lazy<(string Product, string Version)> Read = new(() => From(Assembly.GetEntryAssembly()));

    public static string ProductName => Read.Value.Product;

    public static string Version => Read.Value.Version;

    /// <summary>Product (else the assembly's name) and informational version (else the assembly version), without a source hash.</summary>
    public static (string Product, string Version) From(Assembly? assembly)
    {
        if (assembly is null)
        {
            return ("Velmora", "0.0.0");
        }

        var product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        if (string.IsNullOrWhiteSpace(product))
        {
            product = assembly.GetName().Name ?? "Velmora";
        }

        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version))
        {
            version = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        var plus = version.IndexOf('+');
        return (product, plus >= 0 ? version[..plus] : version);
    }
}
