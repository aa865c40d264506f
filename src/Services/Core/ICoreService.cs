namespace Tavrin;

/// <summary>The marker of every framework service; its implementing classes are what the container starts.</summary>
public interface ICoreService : ICoreServiceBase
{
}
