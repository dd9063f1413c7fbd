"""What every level of this chapter shares: its effects art and the face keys each animation starts from."""
from art import fx_parts
from sk import Skeleton
from tpl import Level


def fx(sk, folder):
    fx_parts(folder)


def state(ch, eyes="open", mouth="smile", sweat=None, **more):
    """A phase's slot attachments: the character's face and sweat drop, and any prop slots."""
    d = {ch.p + "Eyes": eyes, ch.p + "Mouth": mouth, ch.p + "Sweat": sweat}
    d.update(more)
    return d


def start(n, title, level_note, scene_note, folder):
    """A level and its scene, each with its header comment, and the effects art every level has."""
    L = Level(n, title, level_note)
    sk = Skeleton(n, scene_note)
    fx(sk, folder)
    return L, sk
