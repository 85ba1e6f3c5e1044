namespace Maltrove.Data;

/// <summary>Older name of <see cref="IDataService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IDataService.")]
public interface IDataModule : IDataService
{
}
