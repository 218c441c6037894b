using Cannonade.Analytics.Sessions;

namespace Cannonade.Analytics.Tests.Sessions;

/// <summary>Keeps the install id in a field, as the saved data would.</summary>
public sealed class InstallIdField(string? kept = null) : IInstallIdStore
{
    public string? InstallId { get; private set; } = kept;

    public void SaveInstallId(string installId) => InstallId = installId;

    public void ForgetInstallId() => InstallId = null;
}
