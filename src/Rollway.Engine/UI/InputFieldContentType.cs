namespace Rollway.Engine.UI;

/// <summary>What a text field accepts, typed or pasted.</summary>
public enum InputFieldContentType
{
    /// <summary>Any printable character on one line.</summary>
    Standard,

    /// <summary>Digits and a capital X (a lower-case or full-width one is taken as X), as in a national identity number.</summary>
    IdentityNumber,
}
