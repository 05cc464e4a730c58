namespace Skirmish.Platform.Physics;

/// <summary>Implemented by a component on a character mover's object to hear what each move touched.</summary>
public interface ICharacterHit
{
    void OnCharacterHit(CharacterHit hit);
}
