/*
 * Lists the text alignments; Centre comes first and is therefore the default value.
 */
namespace TapGame.Platform.Runtime;

public enum TextAlign { Centre, Left, Right }
