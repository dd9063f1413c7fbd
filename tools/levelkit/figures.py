"""Characters drawn the game's way: a kid (head, body, arm) in a few hair styles and outfits, and the
faces every kid shares (the beach kid's eyes and mouths, level 27)."""
from svg import *

# Faces: slot attachments placed on the head bone (the head's pivot is its chin).
EYES = ['open', 'worried', 'wide', 'happy', 'closed', 'lookR', 'lookD']
MOUTHS = ['worried', 'smile', 'open', 'o', 'flat']


def face_atts(scale=1.0, x=0.04, eyes_y=0.95, mouth_y=0.5):
    eyes = {e: {'image': f'Level27/k_eyes_{e}', 'x': x * scale, 'y': eyes_y * scale} for e in EYES}
    mouths = {m: {'image': f'Level27/k_mouth_{m}', 'x': x * scale, 'y': mouth_y * scale} for m in MOUTHS}
    if scale != 1.0:
        for d in list(eyes.values()) + list(mouths.values()):
            d['scaleX'] = d['scaleY'] = scale
    return eyes, mouths


def kid_head(rel, hair=HAIR, style='short', extra=''):
    """220 x 220, pivot at the chin. Styles: short, bob, pigtails, curly, bun."""
    back = ''
    if style == 'pigtails':
        back = path('M30,100 C-4,104 -6,150 14,168 C22,146 30,130 42,122 Z', hair) + \
            path('M190,100 C224,104 226,150 206,168 C198,146 190,130 178,122 Z', hair)
    elif style == 'bob':
        back = path('M28,110 C20,160 34,190 60,196 L60,120 Z', hair) + path('M192,110 C200,160 186,190 160,196 L160,120 Z', hair)
    elif style == 'bun':
        back = circ(110, 26, 26, hair)
    face = circ(110, 118, 80, SKIN, None) + path('M40,140 Q110,215 182,138 Q166,188 110,196 Q56,192 40,140 Z', shade(SKIN, 0.12), None, op=0.6) + \
        circ(110, 118, 80, 'none')
    ears = circ(30, 122, 15, SKIN) + circ(190, 122, 15, SKIN)
    blush = ell(68, 150, 14, 8, RED, None, op=0.35) + ell(152, 150, 14, 8, RED, None, op=0.35)
    if style == 'curly':
        top = ''.join(circ(x, y, r, hair) for x, y, r in
                      [(46, 96, 24), (62, 62, 28), (96, 44, 30), (134, 46, 30), (164, 66, 28), (178, 100, 22)])
    else:
        top = path('M34,108 C36,60 70,34 110,34 C150,34 184,60 186,108 C160,84 120,78 96,64 C80,84 56,98 34,108 Z', hair)
    shine = line('M62,64 C76,50 92,46 104,46', '#FFFFFF', 6, 0.25)
    return write(rel, 220, 220, (0.5, 0.06), back, face, ears, blush, top, shine, extra)


def kid_body(rel, shirt, pants=BLUE, shoes=RED, stripes=None, apron=None):
    """200 x 240, pivot at the hips (0.5, 0.42): a shirt, pants and two feet."""
    legs = tube('M74,150 L70,206', pants, 34) + tube('M126,150 L130,206', pants, 34)
    feet = ell(62, 216, 24, 14, shoes) + ell(138, 216, 24, 14, shoes)
    tshape = 'M56,24 Q100,8 144,24 Q158,32 156,62 L152,150 H48 L44,62 Q42,32 56,24 Z'
    torso = path(tshape, shirt, None)
    if stripes:
        torso += line('M46,72 H154 M46,104 H154', stripes, 10)
    torso += path('M124,30 Q150,40 152,70 L148,148 H126 Z', shade(shirt), None, op=0.6)
    if apron:
        torso += path('M64,70 H136 L140,150 H60 Z', apron, OUT, 5) + rect(84, 94, 32, 22, 6, shade(apron, 0.1), OUT, 4)
    torso += path(tshape, 'none')
    neck = rect(88, 0, 24, 24, 8, SKIN)
    return write(rel, 200, 240, (0.5, 0.42), legs, feet, torso, neck)


def kid_arm(rel, sleeve, hand=SKIN):
    """50 x 104, pivot at the shoulder: a sleeve, a bare forearm and a mitten."""
    return write(rel, 50, 104, (0.5, 0.88), tube('M25,12 L25,40', sleeve, 32), tube('M25,40 L25,64', hand, 28),
                 circ(25, 74, 16, hand))


def kid(prefix, shirt, hair=HAIR, style='short', pants=BLUE, shoes=RED, stripes=None, apron=None, head_extra=''):
    kid_head(prefix + '_head', hair, style, head_extra)
    kid_body(prefix + '_body', shirt, pants, shoes, stripes, apron)
    kid_arm(prefix + '_arm', shirt)


def add_kid(S, name, x, y, scale, prefix, parent='root', front_arm_rot=30, back_arm_rot=-20, eyes='worried', mouth='worried'):
    """The kid's bones and slots on a skeleton: <name> at its feet, <name>Body, <name>Head, <name>ArmB/ArmF.
    Returns the bone names."""
    n = name
    S.bone(n, parent, x, y, sx=scale, sy=scale)
    S.bone(n + 'Body', n, 0, 1.0)
    S.bone(n + 'Head', n + 'Body', 0.02, 1.38)
    S.bone(n + 'ArmB', n + 'Body', -0.5, 1.02, rot=back_arm_rot)
    S.bone(n + 'ArmF', n + 'Body', 0.5, 1.02, rot=front_arm_rot)
    S.slot(n + 'Shadow', n, 'a', {'a': {'image': 'Common/shadow', 'width': 2.2, 'height': 0.4}})
    S.slot(n + 'ArmB', n + 'ArmB', 'a', {'a': {'image': prefix + '_arm'}})
    S.slot(n + 'Body', n + 'Body', 'a', {'a': {'image': prefix + '_body'}})
    S.slot(n + 'Head', n + 'Head', 'a', {'a': {'image': prefix + '_head'}})
    ey, mo = face_atts()
    S.slot(n + 'Eyes', n + 'Head', eyes, ey)
    S.slot(n + 'Mouth', n + 'Head', mouth, mo)
    S.slot(n + 'ArmF', n + 'ArmF', 'a', {'a': {'image': prefix + '_arm'}})
    return n
