using Engine;

namespace VelmoLib;

/// <summary>Hands out scene objects of one kind and takes them back.</summary>
public interface IFactory
{
    GameObject getEntity(int type);

    List<GameObject> getEntities(int type, int count);

    void releaseEntity(GameObject entity);
}
