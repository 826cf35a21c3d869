namespace Kestrin.Server;

/// <summary>The setting <c>ScoreVerification</c>: how far a posted best score is trusted.</summary>
public enum ScoreVerification
{
    /// <summary>Only what the re-run of a posted run recording reaches is ranked.</summary>
    Require,

    /// <summary>Posted scores are ranked; those without a verified recording are marked unverified.</summary>
    Mark,

    /// <summary>Posted scores are ranked as they are; recordings are kept for watching, unchecked.</summary>
    Off,
}
