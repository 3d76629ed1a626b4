namespace Valtrix.Game.Missions.Dialogs;

/// <summary>One line of a conversation and which side says it.</summary>
public sealed class Message
{
    public enum POSITION { LEFT = 0, RIGHT = 1 }

    public Message(string message, POSITION position)
    {
        this.message = message;
        this.position = position;
    }

    public string message;
    public POSITION position;
}
