namespace GamePlatform.Assets;

/// <summary>The state of an asset operation.</summary>
public enum OperationStatus
{
    None = 0,
    Processing = 1,
    Succeeded = 2,
    Failed = 3,
}
