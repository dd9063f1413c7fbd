"""What every level of this chapter shares: its effects art and the face keys each animation starts from."""
from art import fx_parts


def fx(sk, folder):
    fx_parts(folder)


def state(ch, eyes="open", mouth="smile", sweat=None, **more):
    """A phase's slot attachments: the character's face and sweat drop, and any prop slots."""
    d = {ch.p + "Eyes": eyes, ch.p + "Mouth": mouth, ch.p + "Sweat": sweat}
    d.update(more)
    return d
