/// <summary>A light switch: shows or hides the held light object.</summary>
public class PointLightHolder : SceneHolder
{
    public void SetLightActive(bool active) => childObject?.SetActive(active);
}
