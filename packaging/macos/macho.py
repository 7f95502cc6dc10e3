"""Mach-O files and their ad-hoc code signatures, after Apple's published layout (xnu's cs_blobs.h, TN2206).

A signed Mach-O file ends its __LINKEDIT segment with a SuperBlob that LC_CODE_SIGNATURE points at. Its CodeDirectory
hashes every 4 KiB page of the file below the signature ("code slots") and, before those, a few things outside the
file ("special slots", counted down from -1): -1 the bundle's Info.plist, -2 the requirements blob, -3 the bundle's
_CodeSignature/CodeResources. An ad-hoc signature is that CodeDirectory with an empty requirements set and an empty
CMS wrapper: no certificate, and the code's identity is the hash of its CodeDirectory (the cdhash).

Used by sign-bundle.py, which signs, and check-bundle.py, which recomputes every hash of a signed bundle.
"""
import hashlib
import struct

MH_MAGIC_64 = 0xFEEDFACF
FAT_MAGIC = 0xCAFEBABE  # a universal file: big-endian, a table of slices
CPU_TYPES = {"arm64": 0x0100000C, "x86_64": 0x01000007}
LC_SEGMENT_64, LC_CODE_SIGNATURE = 0x19, 0x1D

SUPERBLOB, CODEDIRECTORY, REQUIREMENTS, BLOBWRAPPER = 0xFADE0CC0, 0xFADE0C02, 0xFADE0C01, 0xFADE0B01
CODEDIRECTORY_SLOT, REQUIREMENTS_SLOT, ALTERNATE_CODEDIRECTORIES, SIGNATURE_SLOT = 0, 2, 0x1000, 0x10000
INFO_SLOT, RESOURCES_SLOT = 1, 3  # special slots -1 and -3; -2 is the requirements blob's
CS_ADHOC, CS_LINKER_SIGNED = 0x2, 0x20000
CS_EXECSEG_MAIN_BINARY = 0x1
HASHES = {1: (hashlib.sha1, 20), 2: (hashlib.sha256, 32)}  # CS_HASHTYPE_SHA1, CS_HASHTYPE_SHA256
SHA256 = 2
PAGE_SHIFT = 12
CODEDIRECTORY_VERSION = 0x20400  # with the executable segment's bounds
CODEDIRECTORY_HEADER = ">9I4B4I4Q"  # up to and including execSegFlags: 88 bytes
EMPTY_REQUIREMENTS = struct.pack(">III", REQUIREMENTS, 12, 0)
EMPTY_SIGNATURE = struct.pack(">II", BLOBWRAPPER, 8)


class MachOError(Exception):
    pass


def is_macho(data):
    return len(data) >= 4 and (struct.unpack_from("<I", data, 0)[0] == MH_MAGIC_64 or
                               struct.unpack_from(">I", data, 0)[0] == FAT_MAGIC)


def architectures(data):
    """The CPU names of a file's code: one for a thin file, one per slice of a universal one."""
    names = {cpu: name for name, cpu in CPU_TYPES.items()}
    if struct.unpack_from(">I", data, 0)[0] == FAT_MAGIC:
        return [names.get(cpu, hex(cpu)) for cpu, _, _, _ in slices(data)]
    cpu = MachO(data).cpu
    return [names.get(cpu, hex(cpu))]


def slices(data):
    (count,) = struct.unpack_from(">I", data, 4)
    return [struct.unpack_from(">IIII", data, 8 + 20 * i) for i in range(count)]  # cpu, subtype, offset, size


def thin(data, architecture):
    """The file's code for one CPU alone: a universal file's slice is a whole Mach-O file, its signature included."""
    if struct.unpack_from(">I", data, 0)[0] != FAT_MAGIC:
        if MachO(data).cpu != CPU_TYPES[architecture]:
            raise MachOError(f"built for {architectures(data)[0]}, not {architecture}")
        return data
    for cpu, _, offset, size in slices(data):
        if cpu == CPU_TYPES[architecture]:
            return data[offset:offset + size]
    raise MachOError(f"no {architecture} slice")


class MachO:
    """The parts of a thin 64-bit Mach-O file that its signature touches."""

    def __init__(self, data):
        magic, self.cpu, _, self.filetype, self.ncmds, self.sizeofcmds = struct.unpack_from("<6I", data, 0)
        if magic != MH_MAGIC_64:
            raise MachOError("not a thin 64-bit Mach-O file")
        self.data = data
        self.segments = {}  # name: (offset of its command, vmaddr, vmsize, fileoff, filesize)
        self.signature_command = None
        self.first_section = len(data)  # where the load commands must end
        at = 32
        for _ in range(self.ncmds):
            cmd, size = struct.unpack_from("<II", data, at)
            if cmd == LC_SEGMENT_64:
                name = data[at + 8:at + 24].rstrip(b"\0").decode()
                self.segments[name] = (at, *struct.unpack_from("<4Q", data, at + 24))
                (sections,) = struct.unpack_from("<I", data, at + 64)
                for s in range(sections):
                    offset = struct.unpack_from("<I", data, at + 72 + 80 * s + 48)[0]
                    if offset:
                        self.first_section = min(self.first_section, offset)
            elif cmd == LC_CODE_SIGNATURE:
                self.signature_command = at
            at += size

    def signature_span(self):
        """(dataoff, datasize) of the embedded signature, or None when there is none."""
        if self.signature_command is None:
            return None
        return struct.unpack_from("<II", self.data, self.signature_command + 8)

    def blobs(self):
        """The signature's blobs by slot type; empty when the file is not signed."""
        span = self.signature_span()
        if span is None:
            return {}
        offset, size = span
        superblob = self.data[offset:offset + size]
        magic, _, count = struct.unpack_from(">III", superblob, 0)
        if magic != SUPERBLOB:
            raise MachOError("the code signature is not a SuperBlob")
        found = {}
        for i in range(count):
            slot, at = struct.unpack_from(">II", superblob, 12 + 8 * i)
            _, length = struct.unpack_from(">II", superblob, at)
            found[slot] = superblob[at:at + length]
        return found

    def code_directories(self):
        blobs = self.blobs()
        return [blob for slot, blob in sorted(blobs.items())
                if slot == CODEDIRECTORY_SLOT or ALTERNATE_CODEDIRECTORIES <= slot < ALTERNATE_CODEDIRECTORIES + 5]


class CodeDirectory:
    def __init__(self, blob):
        (magic, self.length, self.version, self.flags, self.hash_offset, self.ident_offset, self.special_slots,
         self.code_slots, self.code_limit, self.hash_size, self.hash_type, _, self.page_shift) = \
            struct.unpack_from(">9I4B", blob, 0)
        if magic != CODEDIRECTORY:
            raise MachOError("not a CodeDirectory")
        self.blob = blob
        self.identifier = blob[self.ident_offset:blob.index(b"\0", self.ident_offset)].decode()

    def slot(self, number):
        """A hash by slot number: 0 and up are pages, -1 and down the special slots."""
        at = self.hash_offset + number * self.hash_size
        return self.blob[at:at + self.hash_size]

    def cdhash(self):
        """The code's identity, as a bundle's CodeResources names nested code: the CodeDirectory's hash, 20 bytes."""
        return HASHES[self.hash_type][0](self.blob).digest()[:20]


def page_hashes(code, page_shift, hash_type):
    page, digest = 1 << page_shift, HASHES[hash_type][0]
    return [digest(code[at:at + page]).digest() for at in range(0, len(code), page)]


def sign(data, identifier, special=None, main=False):
    """The thin Mach-O file DATA signed ad hoc as IDENTIFIER, any signature it had replaced.

    SPECIAL maps special slot numbers (INFO_SLOT, RESOURCES_SLOT) to the content they seal. MAIN marks a
    bundle's main executable. A file without a signature gets a load command for one, where the headers have room.
    """
    special = {n: hashlib.sha256(content).digest() for n, content in (special or {}).items()}
    special[REQUIREMENTS_SLOT] = hashlib.sha256(EMPTY_REQUIREMENTS).digest()
    macho = MachO(data)
    if "__LINKEDIT" not in macho.segments or "__TEXT" not in macho.segments:
        raise MachOError("no __TEXT or __LINKEDIT segment")
    linkedit_command, _, linkedit_vmsize, linkedit_offset, _ = macho.segments["__LINKEDIT"]
    body = bytearray(data)
    if macho.signature_command is not None:
        command = macho.signature_command
        code_limit = macho.signature_span()[0]
        del body[code_limit:]
    else:
        # The signature goes at the end of __LINKEDIT, which must end the file, and its command after the others.
        command = 32 + macho.sizeofcmds
        if command + 16 > macho.first_section:
            raise MachOError("no room in the load commands for a code signature")
        del body[linkedit_offset + struct.unpack_from("<Q", data, linkedit_command + 48)[0]:]
        if len(body) != len(data):
            raise MachOError("data after __LINKEDIT")
        code_limit = (len(body) + 15) // 16 * 16
        body += bytes(code_limit - len(body))
        struct.pack_into("<II", body, command, LC_CODE_SIGNATURE, 16)
        struct.pack_into("<II", body, 16, macho.ncmds + 1, macho.sizeofcmds + 16)

    ident = identifier.encode() + b"\0"
    special_slots = max(special)
    code_slots = (code_limit + (1 << PAGE_SHIFT) - 1) >> PAGE_SHIFT
    hash_offset = struct.calcsize(CODEDIRECTORY_HEADER) + len(ident) + 32 * special_slots
    directory_length = hash_offset + 32 * code_slots
    blobs = [(CODEDIRECTORY_SLOT, directory_length), (REQUIREMENTS_SLOT, len(EMPTY_REQUIREMENTS)),
             (SIGNATURE_SLOT, len(EMPTY_SIGNATURE))]
    superblob_length = 12 + 8 * len(blobs) + sum(length for _, length in blobs)
    size = (superblob_length + 15) // 16 * 16

    # The headers first, since the first page's hash covers them.
    struct.pack_into("<II", body, command + 8, code_limit, size)
    filesize = code_limit + size - linkedit_offset
    struct.pack_into("<Q", body, linkedit_command + 48, filesize)
    struct.pack_into("<Q", body, linkedit_command + 32, max(linkedit_vmsize, (filesize + 0x3FFF) // 0x4000 * 0x4000))

    _, _, _, text_offset, text_size = macho.segments["__TEXT"]
    header = struct.pack(CODEDIRECTORY_HEADER, CODEDIRECTORY, directory_length, CODEDIRECTORY_VERSION, CS_ADHOC,
                         hash_offset, struct.calcsize(CODEDIRECTORY_HEADER), special_slots, code_slots, code_limit,
                         32, SHA256, 0, PAGE_SHIFT, 0, 0, 0, 0, 0, text_offset, text_size,
                         CS_EXECSEG_MAIN_BINARY if main else 0)
    slots = b"".join(special.get(n, bytes(32)) for n in range(special_slots, 0, -1))
    directory = header + ident + slots + b"".join(page_hashes(bytes(body), PAGE_SHIFT, SHA256))

    superblob = bytearray(struct.pack(">III", SUPERBLOB, superblob_length, len(blobs)))
    at = 12 + 8 * len(blobs)
    for slot, length in blobs:
        superblob += struct.pack(">II", slot, at)
        at += length
    superblob += directory + EMPTY_REQUIREMENTS + EMPTY_SIGNATURE
    return bytes(body + superblob + bytes(size - len(superblob)))


def check_signature(data, special=None):
    """Recomputes every hash of a thin file's signature; returns the primary CodeDirectory, or raises MachOError.

    SPECIAL maps special slot numbers to the content they must seal; the requirements slot is checked against
    the file's own requirements blob. A certificate, where there is one, is not checked: only that it is there.
    """
    macho = MachO(data)
    span = macho.signature_span()
    if span is None:
        raise MachOError("not signed")
    directories = [CodeDirectory(blob) for blob in macho.code_directories()]
    if not directories:
        raise MachOError("the signature has no CodeDirectory")
    requirements = macho.blobs().get(REQUIREMENTS_SLOT)
    for directory in directories:
        if directory.code_limit != span[0]:
            raise MachOError(f"the CodeDirectory covers {directory.code_limit} bytes; the signature is at {span[0]}")
        digest, size = HASHES.get(directory.hash_type, (None, 0))
        if digest is None or directory.hash_size != size:
            raise MachOError(f"unknown hash type {directory.hash_type}")
        pages = page_hashes(data[:directory.code_limit], directory.page_shift, directory.hash_type)
        if len(pages) != directory.code_slots:
            raise MachOError(f"{directory.code_slots} page hashes for {len(pages)} pages")
        for number, page in enumerate(pages):
            if directory.slot(number) != page:
                raise MachOError(f"the hash of page {number} does not match")
        expected = {n: digest(content).digest() for n, content in (special or {}).items()}
        if requirements is not None:
            expected[REQUIREMENTS_SLOT] = digest(requirements).digest()
        for number, wanted in expected.items():
            if number > directory.special_slots:
                raise MachOError(f"the signature has no special slot -{number}")
            if directory.slot(-number) != wanted:
                raise MachOError(f"special slot -{number} does not match")
    primary = directories[0]
    if not primary.flags & (CS_ADHOC | CS_LINKER_SIGNED) and SIGNATURE_SLOT not in macho.blobs():
        raise MachOError("neither ad hoc nor signed with a certificate")
    return primary
