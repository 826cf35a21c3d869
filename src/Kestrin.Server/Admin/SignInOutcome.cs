namespace Kestrin.Server.Admin;

/// <summary>How a console sign-in ended.</summary>
public enum SignInOutcome
{
    SignedIn,
    WrongNameOrPassword,
    Locked,
}
