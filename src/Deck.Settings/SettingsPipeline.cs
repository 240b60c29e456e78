using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Deck.Settings;

/// <summary>
/// How a program of ours reads its settings. The sources, later ones winning: its JSON files, environment
/// variables of its own prefix (<c>PREFIX</c> + <c>Section__Key</c>), and <c>--setting Name=Value</c> pairs from
/// its command line. The settings object is bound through Microsoft.Extensions.Options with every key it does
/// not know refused, and validated once at start: a bad start ends with <see cref="SettingsException"/>, whose
/// message is one line naming every bad key or value.
/// </summary>
public static class SettingsPipeline
{
    /// <summary>
    /// Adds the program's environment variables: those named <paramref name="prefix"/> + key, less the ones
    /// <paramref name="othersKeys"/> says belong to another program that shares the prefix's start.
    /// </summary>
    public static IConfigurationBuilder AddOwnEnvironment(this IConfigurationBuilder builder, string prefix, Func<string, bool>? othersKeys = null) =>
        builder.Add(new OwnEnvironmentSource(prefix, othersKeys));

    /// <summary>
    /// Adds <c>Name=Value</c> pairs given on the command line through the command-line provider, each under
    /// <paramref name="section"/> when one is given; anything not of that shape is refused.
    /// </summary>
    public static IConfigurationBuilder AddSettingPairs(this IConfigurationBuilder builder, IEnumerable<string> pairs, string? section = null)
    {
        var args = new List<string>();
        foreach (var pair in pairs)
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || string.IsNullOrWhiteSpace(pair[..eq]))
            {
                throw new SettingsException($"--setting wants Name=Value, got \"{pair}\"");
            }

            args.Add("--" + (section == null ? "" : section + ":") + pair);
        }

        return builder.AddCommandLine(args.ToArray());
    }

    /// <summary>
    /// Binds <typeparamref name="T"/> from <paramref name="configuration"/> and validates it at start with
    /// <paramref name="problems"/> (one short reason per bad value; none when all are usable).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptWhole)]
    public static T Load<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicProperties)] T>(
        IConfiguration configuration, Func<T, IEnumerable<string>> problems)
        where T : class
    {
        // Every unknown key at once, with its whole path; the binder would name only the first object's.
        var unknown = UnknownKeys(configuration, typeof(T), configuration is IConfigurationSection section ? section.Path + ":" : "").ToList();
        if (unknown.Count > 0)
        {
            throw new SettingsException((unknown.Count == 1 ? "unknown setting " : "unknown settings ") + string.Join(", ", unknown));
        }

        var services = new ServiceCollection();
        services.AddOptions<T>()
            .Bind(configuration, o => o.ErrorOnUnknownConfiguration = true)
            .ValidateOnStart();
        services.AddSingleton<IValidateOptions<T>>(new ProblemsValidator<T>(problems));
        using var provider = services.BuildServiceProvider();
        try
        {
            provider.GetRequiredService<IStartupValidator>().Validate();
            return provider.GetRequiredService<IOptions<T>>().Value;
        }
        catch (OptionsValidationException e)
        {
            throw new SettingsException(string.Join("; ", e.Failures));
        }
        catch (InvalidOperationException e)
        {
            // The binder's word for a value of the wrong type (or an unknown key the walk above did not see).
            throw new SettingsException(Readable(e.Message));
        }
    }

    /// <summary>Why reflection over settings types is safe in a trimmed program.</summary>
    private const string KeptWhole = "A trimmed program keeps the assembly of its settings types whole (TrimmerRootAssembly), so the binder and the walk over their properties find every one.";

    /// <summary>The keys under <paramref name="section"/> that name no settable property of <paramref name="type"/>, as whole paths.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole)]
    private static IEnumerable<string> UnknownKeys(IConfiguration section, Type type, string path)
    {
        foreach (var child in section.GetChildren())
        {
            var property = type.GetProperty(child.Key, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase);
            var name = path + child.Key;
            // A key is known when it names a property that can be set, or one holding an object to bind into.
            if (property == null || (!property.CanWrite && !property.PropertyType.IsClass))
            {
                yield return name;
                continue;
            }

            var inner = property.PropertyType;
            if (inner != typeof(string) && inner.IsClass && !inner.IsArray && !inner.IsGenericType)
            {
                foreach (var deeper in UnknownKeys(child, inner, name + ":"))
                {
                    yield return deeper;
                }
            }
        }
    }

    /// <summary>The binder's "Failed to convert configuration value 'x' at 'A:B' to type 'System.Int32'" in a player's words.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the words of a refusal: an enum no longer found is named \"a value of another kind\".")]
    [UnconditionalSuppressMessage("Trimming", "IL2057", Justification = "Only the words of a refusal.")]
    private static string Readable(string message)
    {
        var m = System.Text.RegularExpressions.Regex.Match(message, "^Failed to convert configuration value '(.*)' at '([^']*)' to type '([^']*)'");
        if (!m.Success)
        {
            return message;
        }

        var typeName = m.Groups[3].Value;
        var kind = typeName switch
        {
            "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" => "a whole number",
            "System.Single" or "System.Double" or "System.Decimal" => "a number",
            "System.Boolean" => "true or false",
            _ => AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(typeName)).FirstOrDefault(t => t != null) is { IsEnum: true } e
                ? "one of " + string.Join(", ", Enum.GetNames(e))
                : "a value of another kind",
        };
        return $"{m.Groups[2].Value} takes {kind}, not '{m.Groups[1].Value}'";
    }

    private sealed class ProblemsValidator<T>(Func<T, IEnumerable<string>> problems) : IValidateOptions<T>
        where T : class
    {
        public ValidateOptionsResult Validate(string? name, T options)
        {
            var found = problems(options).ToList();
            return found.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(found);
        }
    }

    private sealed class OwnEnvironmentSource(string prefix, Func<string, bool>? othersKeys) : IConfigurationSource
    {
        public IConfigurationProvider Build(IConfigurationBuilder builder) => new OwnEnvironmentProvider(prefix, othersKeys);
    }

    /// <summary>The environment variables provider, less the keys of another program.</summary>
    private sealed class OwnEnvironmentProvider(string prefix, Func<string, bool>? othersKeys) : EnvironmentVariablesConfigurationProvider(prefix)
    {
        public override void Load()
        {
            base.Load();
            if (othersKeys == null)
            {
                return;
            }

            foreach (var key in Data.Keys.Where(othersKeys).ToList())
            {
                Data.Remove(key);
            }
        }
    }
}

/// <summary>Settings a program cannot start with; the message is one line that names them.</summary>
public sealed class SettingsException(string message) : Exception(message.ReplaceLineEndings(" "));
