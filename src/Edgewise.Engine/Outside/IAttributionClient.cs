namespace Edgewise.Engine.Outside;

/// <summary>The attribution client: told once per launch that the app started, with its configuration.</summary>
public interface IAttributionClient
{
    void Start(AttributionConfig config);
}
