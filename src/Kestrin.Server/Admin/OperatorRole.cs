namespace Kestrin.Server.Admin;

/// <summary>What an operator may do: a viewer reads everything, an operator also runs mails, coupons, campaigns and moderation,
/// an admin also changes accounts, rolls back backups and manages operators.</summary>
public enum OperatorRole
{
    Viewer = 0,
    Operator = 1,
    Admin = 2,
}
