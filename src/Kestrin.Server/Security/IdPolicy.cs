using System.Text;
using System.Text.RegularExpressions;

namespace Kestrin.Server.Security;

/// <summary>Which account ids the game accepts: 2 to 16 letters, digits, "_", "-" or "." (no quotes, colons or spaces, which chat and lists cannot carry).</summary>
public static partial class IdPolicy
{
    [GeneratedRegex(@"^[\p{L}0-9_.\-]{2,16}$", RegexOptions.CultureInvariant)]
    private static partial Regex Allowed();

    /// <summary>True when <paramref name="id"/> may name an account.</summary>
    public static bool IsValid(string id) =>
        id is not null && Allowed().IsMatch(id) && id.IsNormalized(NormalizationForm.FormC);
}
